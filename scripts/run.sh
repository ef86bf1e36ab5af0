#!/usr/bin/env bash
# Sets up the machine if needed, builds and starts the app. Arguments go to the app (see README).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
dotnet build src/Trundex.Desktop --configuration Release --no-restore --verbosity quiet --nologo
app=(dotnet src/Trundex.Desktop/bin/Release/net10.0/Trundex.dll "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  echo "No display found: running on a virtual screen (xvfb-run)."
  exec xvfb-run -a -s "-screen 0 1920x1200x24" "${app[@]}"
fi
exec "${app[@]}"
