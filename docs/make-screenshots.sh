#!/usr/bin/env bash
# Makes the README's screenshots again with the game's own --screenshot: one PNG per named view
# (forest, house, witch, zombies, woods, porch) at 1280x720. Needs an X display; starts Xvfb on :77 when none
# is set and Xvfb is installed. Software GL, as the game is checked on.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Hoskra.Desktop -c Release -v quiet -nologo >/dev/null
started=""
if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "no DISPLAY and no Xvfb" >&2; exit 1; }
    Xvfb :77 -screen 0 1280x720x24 >/dev/null 2>&1 &
    started=$!
    export DISPLAY=:77
    sleep 1
fi
trap '[ -n "$started" ] && kill "$started"' EXIT
store=$(mktemp -d)
for view in forest house witch zombies woods porch; do
    LIBGL_ALWAYS_SOFTWARE=1 dotnet src/Hoskra.Desktop/bin/Release/net10.0/Hoskra.Desktop.dll \
        --store "$store/$view" --seed 3 --view "$view" --screenshot "docs/$view.png" --at 3 >/dev/null 2>&1
    echo "docs/$view.png"
done
rm -rf "$store"
