#!/usr/bin/env bash
# Runs the app with the bundled service as its embedded default.
set -euo pipefail
cd "$(dirname "$0")"
bash tools/ensure-system.sh
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "no display found: starting the window under Xvfb (virtual screen 1600x900)" >&2
  exec xvfb-run -a -s "-screen 0 1600x900x24" dotnet run --project src/Lanqi.App -c Release -- "$@"
fi
exec dotnet run --project src/Lanqi.App -c Release -- "$@"
