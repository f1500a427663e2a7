#!/usr/bin/env bash
# Runs the app with the bundled service as its embedded default. The app is published with
# ReadyToRun (its own assemblies and their libraries precompiled), which shortens the start to
# the login panel by about a fifth (measured with `Lanqi.Bench.dll startup --app`); the tests
# keep the plain build.
set -euo pipefail
cd "$(dirname "$0")"
bash tools/ensure-system.sh
case "$(uname -m)" in
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid=linux-x64 ;;
esac
out=artifacts/app
dotnet publish src/Lanqi.App -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out" -v q -nologo >&2
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "no display found: starting the window under Xvfb (virtual screen 1600x900)" >&2
  exec xvfb-run -a -s "-screen 0 1600x900x24" dotnet "$out/Lanqi.App.dll" "$@"
fi
exec dotnet "$out/Lanqi.App.dll" "$@"
