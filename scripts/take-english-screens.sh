#!/usr/bin/env bash
# Takes window screenshots of every screen in English under a private Xvfb display:
#   scripts/take-english-screens.sh OUTDIR
# Runs scripts/english/tour.cabline with the setting "textLanguage": "en" in a settings file of its
# own; the script also checks that no visible label holds a Chinese character (exit 1 if one does).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$(mkdir -p "${1:-screenshots-en}" && cd "${1:-screenshots-en}" && pwd)"
data="$(mktemp -d)"
# Xvfb picks a free display itself and writes its number, so runs beside other X servers never share one.
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$data/display" >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$data"' EXIT
for _ in $(seq 50); do [ -s "$data/display" ] && break; sleep 0.1; done
[ -s "$data/display" ] || { echo "Xvfb did not start" >&2; exit 2; }
display=":$(head -1 "$data/display")"
mkdir -p "$data/config/Cabline"
printf '{ "textLanguage": "en" }\n' > "$data/config/Cabline/settings.json"
export DISPLAY="$display" ALSOFT_DRIVERS=null XDG_CONFIG_HOME="$data/config"
"$here/cabline" --help >/dev/null 2>&1 || true   # builds once
status=0
(cd "$out" && "$here/cabline" --data-dir "$data/store" --device-language English --script "$here/scripts/english/tour.cabline") || status=$?
ls "$out"
exit $status
