#!/usr/bin/env bash
# Runs the app with the bundled service as its embedded default. The app is published
# self-contained with one composite ReadyToRun image of the app, its libraries and the .NET and
# ASP.NET Core runtime libraries: code the start runs for the first time (the window, the
# service's host and its first request) is then precompiled across assembly boundaries instead of
# compiled at first use, which takes the start to the login panel from about 1.7-1.8x an empty
# window to about 1.3-1.5x (measured with `Lanqi.Bench.dll startup --app`). The tests keep the
# plain build.
set -euo pipefail
cd "$(dirname "$0")"
bash tools/ensure-system.sh
case "$(uname -m)" in
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid=linux-x64 ;;
esac
out=artifacts/app
dotnet publish src/Lanqi.App -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
  -p:PublishReadyToRunComposite=true -o "$out" -v q -nologo >&2
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "no display found: starting the window under Xvfb (virtual screen 1600x900)" >&2
  exec xvfb-run -a -s "-screen 0 1600x900x24" dotnet "$out/Lanqi.App.dll" "$@"
fi
exec dotnet "$out/Lanqi.App.dll" "$@"
