#!/usr/bin/env bash
# Builds and runs every test of the game, then prints one line: "N passed, N failed, N skipped".
# The window tests need Xvfb and xdotool (and strace for the save-durability test), the time tests a zone with
# daylight saving (tzdata), the sound tests pulseaudio, the minimise and focus
# tests openbox; they are installed here when missing (needs root or sudo).
# With --native the release build is also published as a native executable and the desktop tests run a second
# time against it (that needs clang and zlib1g-dev); the line counts both runs.
set -uo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

native=false
for arg in "$@"; do
  case "$arg" in
    --native) native=true ;;
    *) echo "unknown argument '$arg' (use --native)"; echo "0 passed, 1 failed, 0 skipped"; exit 2 ;;
  esac
done

missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb)
command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
[ -e /usr/share/zoneinfo/Europe/Berlin ] || missing+=(tzdata)
command -v strace >/dev/null 2>&1 || missing+=(strace)
command -v pulseaudio >/dev/null 2>&1 || missing+=(pulseaudio)
command -v parec >/dev/null 2>&1 || missing+=(pulseaudio-utils)
if $native; then
  command -v clang >/dev/null 2>&1 || missing+=(clang)
  [ -e /usr/include/zlib.h ] || missing+=(zlib1g-dev)
fi
command -v openbox >/dev/null 2>&1 || missing+=(openbox)
if [ ${#missing[@]} -gt 0 ] && command -v apt-get >/dev/null 2>&1; then
  sudo=""; [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null 2>&1 && sudo="sudo"
  if [ "$(id -u)" -eq 0 ] || [ -n "$sudo" ]; then
    echo "Installing for the window, sound and native tests: ${missing[*]}"
    $sudo apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null \
      || echo "Could not install ${missing[*]}; the tests that need them will be skipped (or fail under CI)."
  fi
fi

results="TestResults/run-$(date +%Y%m%d-%H%M%S)-$$"
mkdir -p "$results"

if ! dotnet build CapsuleCats.slnx -c Debug -v quiet -nologo; then
  echo "The build failed."
  echo "0 passed, 1 failed, 0 skipped"
  exit 1
fi

dotnet test CapsuleCats.slnx --no-build -c Debug --logger "trx" --results-directory "$results" \
  --blame-hang-timeout 5m -v quiet -nologo
status=$?

# The same desktop tests against the native release build.
if $native; then
  case "$(uname -m)" in
    x86_64) rid=linux-x64 ;;
    aarch64|arm64) rid=linux-arm64 ;;
    *) rid="" ;;
  esac
  publish="$PWD/$results/native"
  started=$(date +%s)
  if [ -n "$rid" ] && dotnet publish src/Desktop -c Release -r "$rid" -o "$publish" -v quiet -nologo; then
    echo "Native release build published in $(( $(date +%s) - started )) s: $publish/CapsuleCats.Desktop"
    CAPSULECATS_EXE="$publish/CapsuleCats.Desktop" dotnet test tests/Desktop.Tests --no-build -c Debug \
      --logger "trx;LogFileName=desktop-native.trx" --results-directory "$results" --blame-hang-timeout 5m -v quiet -nologo
    [ $? -ne 0 ] && status=1
  else
    if [ -n "$rid" ]; then echo "The native release build ($rid) failed."; else echo "No native release build for $(uname -m)."; fi
    native_failed=1
  fi
fi

passed=0; failed=0; skipped=0; files=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  files=$((files + 1))
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  get() { echo "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*'; }
  passed=$((passed + $(get passed)))
  failed=$((failed + $(get failed) + $(get error) + $(get timeout) + $(get aborted)))
  skipped=$((skipped + $(get notExecuted)))
done
if [ "$files" -eq 0 ]; then failed=$((failed + 1)); echo "No test results were written."; fi
[ "${native_failed:-0}" -ne 0 ] && failed=$((failed + 1))
[ "$status" -ne 0 ] && [ "$failed" -eq 0 ] && failed=1

echo "$passed passed, $failed failed, $skipped skipped"
[ "$failed" -eq 0 ] && [ "$status" -eq 0 ]
