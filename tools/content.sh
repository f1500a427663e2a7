#!/usr/bin/env bash
# Checks, imports or exports a course folder with the service's own settings:
#   bash tools/content.sh check content/demo
#   bash tools/content.sh import my-course --data-dir /srv/lanqi-data
#   bash tools/content.sh import my-course --Store:Kind postgres --Store:ConnectionString "Host=...;Database=lanqi"
#   bash tools/content.sh export backup-folder --data-dir /srv/lanqi-data
# Builds the service first when needed. Exit status: 0 done, 1 problems found, 2 wrong command line,
# 3 store unusable. Restart the service after an import: it keeps courseware answers in memory.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
dll="$root/src/Lanqi.Service/bin/Release/net10.0/Lanqi.Service.dll"
if ! built="$(dotnet build "$root/src/Lanqi.Service/Lanqi.Service.csproj" -c Release -v q -nologo 2>&1)"; then
  echo "$built" >&2
  exit 2
fi
exec dotnet "$dll" content "$@"
