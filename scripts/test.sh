#!/usr/bin/env bash
# Sets up the machine if needed and runs every test. Window tests get a virtual screen when
# there is no display.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
dotnet build Trundex.slnx --no-restore --verbosity quiet --nologo
run=(dotnet test Trundex.slnx --no-build --verbosity quiet --nologo)
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1200x24" "${run[@]}"
fi
exec "${run[@]}"
