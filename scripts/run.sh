#!/usr/bin/env bash
# Sets up the machine if needed, builds and starts the app. Arguments go to the app (see README).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
# Compiled ahead of time (ReadyToRun): less start-up spent compiling; the runtime still tiers the hot code up.
out=src/Trundex.Desktop/bin/Release/app
dotnet publish src/Trundex.Desktop --configuration Release --runtime linux-x64 --self-contained false \
  -p:PublishReadyToRun=true --output "$out" --verbosity quiet --nologo
app=(dotnet "$out/Trundex.dll" "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  echo "No display found: running on a virtual screen (xvfb-run)."
  exec xvfb-run -a -s "-screen 0 1920x1200x24" "${app[@]}"
fi
exec "${app[@]}"
