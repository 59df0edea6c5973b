#!/usr/bin/env bash
# Runs every benchmark once in a quick mode on the Debug build that ./test.sh made, to show that none is broken.
# Measures nothing. Prints one line per benchmark program and exits with the number that failed.
# The two window programs need a display: without one they are skipped (and, under CI=true, count as failed).
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

logs="${BENCH_SMOKE_LOGS:-$(mktemp -d)}"
mkdir -p "$logs"
failed=0

run() {
  local name="$1"; shift
  "$@" >"$logs/$name.log" 2>&1
  local status=$?
  # A bench that ran through but found its limits unmet (exit 1 after its "limits:" line) is not broken.
  if [ $status -eq 0 ] || { [ $status -eq 1 ] && grep -q '^limits: .*NOT met' "$logs/$name.log"; }; then
    echo "bench ok      $name"
  else
    echo "bench FAILED  $name (its output follows)"
    tail -n 40 "$logs/$name.log" | sed 's/^/    /'
    failed=$((failed + 1))
  fi
}

window() {
  local name="$1"; shift
  if [ -z "${DISPLAY:-}" ]; then
    if [ "${CI:-}" = "true" ]; then echo "bench FAILED  $name: no display"; failed=$((failed + 1)); else echo "bench skipped $name: no display"; fi
    return
  fi
  run "$name" "$@"
}

run Benchmarks dotnet run --no-build -c Debug --project bench/Benchmarks -- --smoke
window DesktopFrames dotnet run --no-build -c Debug --project bench/DesktopFrames -- --frames 10 --window 360x640
window Soak dotnet run --no-build -c Debug --project bench/Soak -- --smoke --out "$logs/soak"

exit "$failed"
