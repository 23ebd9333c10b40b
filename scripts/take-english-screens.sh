#!/usr/bin/env bash
# Takes window screenshots of every screen in English under a private Xvfb display:
#   scripts/take-english-screens.sh OUTDIR
# Runs scripts/english/tour.cabline with the setting "textLanguage": "en" in a settings file of its
# own; the script also checks that no visible label holds a Chinese character (exit 1 if one does).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$(mkdir -p "${1:-screenshots-en}" && cd "${1:-screenshots-en}" && pwd)"
display=:$((90 + RANDOM % 400))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
data="$(mktemp -d)"
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$data"' EXIT
sleep 1
mkdir -p "$data/config/Cabline"
printf '{ "textLanguage": "en" }\n' > "$data/config/Cabline/settings.json"
export DISPLAY="$display" ALSOFT_DRIVERS=null XDG_CONFIG_HOME="$data/config"
"$here/cabline" --help >/dev/null 2>&1 || true   # builds once
status=0
(cd "$out" && "$here/cabline" --data-dir "$data/store" --device-language English --script "$here/scripts/english/tour.cabline") || status=$?
ls "$out"
exit $status
