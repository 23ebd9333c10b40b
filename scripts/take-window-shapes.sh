#!/usr/bin/env bash
# Window screenshots at several screen shapes, each on a private Xvfb with no window manager:
#   scripts/take-window-shapes.sh OUTDIR
# OUTDIR/WxH/ holds the shots of scripts/screenshots/window-shapes.cabline in a window of the
# screen's size; OUTDIR/fullscreen-WxH/ the same started in full screen; OUTDIR/muted/ one with
# the sound muted (the mute mark in the corner).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$(mkdir -p "${1:-screenshots}" && cd "${1:-screenshots}" && pwd)"
script="$here/scripts/screenshots/window-shapes.cabline"
"$here/cabline" --help >/dev/null 2>&1 || true   # builds once
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# shoot NAME WIDTH HEIGHT SETTINGS-JSON
shoot() {
  local name="$1" w="$2" h="$3" settings="$4"
  local display=:$((90 + RANDOM % 400))
  Xvfb "$display" -screen 0 "${w}x${h}x24" -nolisten tcp >/dev/null 2>&1 &
  local xvfb=$!
  sleep 1
  mkdir -p "$out/$name" "$work/$name/config/Cabline"
  echo "$settings" > "$work/$name/config/Cabline/settings.json"
  (cd "$out/$name" && DISPLAY="$display" ALSOFT_DRIVERS=null XDG_CONFIG_HOME="$work/$name/config" \
    "$here/cabline" --data-dir "$work/$name/data" --script "$script" >/dev/null) || echo "$name: exit $?"
  grep -h "Window \|placing\|placed\|picture follows" "$work/$name/data/cabline.log" 2>/dev/null | sed "s/^/$name: /" || true
  kill "$xvfb" 2>/dev/null || true
  wait "$xvfb" 2>/dev/null || true
}

for size in 800x600 1280x500 1920x1080 3440x1440; do
  w="${size%x*}" h="${size#*x}"
  shoot "$size" "$w" "$h" "{\"windowWidth\": $w, \"windowHeight\": $h}"
done
shoot fullscreen-1280x800 1280 800 '{"fullscreen": true}'
shoot muted 1280 720 '{"muted": true}'
ls -R "$out"
