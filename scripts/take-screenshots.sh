#!/usr/bin/env bash
# Takes the window screenshots of the game under a private Xvfb display:
#   scripts/take-screenshots.sh OUTDIR
# loading.png (the loading scene, bar part-way), showcase.png, and the shots of every script in
# scripts/screenshots/.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$(mkdir -p "${1:-screenshots}" && cd "${1:-screenshots}" && pwd)"
display=:$((90 + RANDOM % 400))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
sleep 1
export DISPLAY="$display" ALSOFT_DRIVERS=null XDG_CONFIG_HOME="$out/.config"
"$here/cabline" --help >/dev/null 2>&1 || true   # builds once
data="$(mktemp -d)"
(cd "$out" && CABLINE_LOADING_SCREENSHOT="$out/loading.png" "$here/cabline" --data-dir "$data/loading" --script "$here/scripts/screenshots/showcase.cabline" >/dev/null) || true
rm -f "$out/showcase.png"
(cd "$out" && "$here/cabline" --data-dir "$data/showcase" --scene showcase --script "$here/scripts/screenshots/showcase.cabline") || true
# Every other script on a fresh store of its own (a failed expectation still leaves its screenshots).
for script in "$here"/scripts/screenshots/*.cabline; do
  name="$(basename "$script" .cabline)"
  [ "$name" = showcase ] && continue
  (cd "$out" && "$here/cabline" --data-dir "$data/$name" --script "$script") || echo "$name: exit $?"
done
rm -rf "$data" "$out/.config"
ls "$out"
