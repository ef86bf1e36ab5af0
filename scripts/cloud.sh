#!/usr/bin/env bash
# Builds and runs the recognition service alone, or one of its commands (see README):
#   scripts/cloud.sh [serve] [--urls URLS] [--data-dir DIR] [--database sqlite|postgres] [--connection CS]
#   scripts/cloud.sh add --picture FILE --name NAME --metadata VIDEO_URL
#   scripts/cloud.sh list | remove --id ID
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh >/dev/null
dotnet build src/Trundex.Cloud --configuration Release --no-restore --verbosity quiet --nologo >/dev/null
exec dotnet src/Trundex.Cloud/bin/Release/net10.0/Trundex.Cloud.dll "$@"
