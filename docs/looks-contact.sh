#!/usr/bin/env bash
# Draws docs/looks-contact.png, the picture tests' reference pictures on one sheet (needs imagemagick):
# the portrait window on top, the landscape one below, each named after its reference.
set -euo pipefail
cd "$(dirname "$0")/.."
refs=tests/Desktop.Tests/references
row() { # the output, the tiles' size, then the pictures
  local out=$1 size=$2; shift 2
  montage -label '%t' "$@" -tile 3x1 -geometry "$size+10+8" -pointsize 20 -background '#2b2b2b' -fill white "$out"
}
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
row "$tmp/portrait.png" 540x960 "$refs"/{hud,panel,shop}-540x960.png
row "$tmp/landscape.png" 540x304 "$refs"/{hud,panel,shop}-1280x720.png
convert "$tmp/portrait.png" "$tmp/landscape.png" -background '#2b2b2b' -gravity center -append -resize 75% +repage \
  -depth 8 -strip docs/looks-contact.png
echo "docs/looks-contact.png"
