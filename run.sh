#!/usr/bin/env bash
# Runs the app with the bundled service as its embedded default. The app is published
# self-contained with one composite ReadyToRun image of the app, its libraries and the .NET and
# ASP.NET Core runtime libraries: code the start runs for the first time (the window, the
# service's host and its first request) is then precompiled across assembly boundaries instead of
# compiled at first use, which takes the start to the login panel from about 1.7-1.8x an empty
# window to about 1.3-1.5x (measured with `Lanqi.Bench.dll startup --app`). The tests keep the
# plain build.
#
# Publishing runs only when a source, project or package file changed since the last publish:
# a stamp of their hashes (and of the publish settings) sits beside the published app. A
# publish with nothing to rebuild still costs about 4-6 s, ten times the app's own start.
# `bash run.sh --rebuild` publishes regardless; every other argument goes to the app.
set -euo pipefail
cd "$(dirname "$0")"
bash tools/ensure-system.sh
case "$(uname -m)" in
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid=linux-x64 ;;
esac
rebuild=0
args=()
for a in "$@"; do
  if [ "$a" = "--rebuild" ]; then rebuild=1; else args+=("$a"); fi
done
out=artifacts/app
stamp=artifacts/app.stamp
publish=(dotnet publish src/Lanqi.App -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true
         -p:PublishReadyToRunComposite=true -o "$out" -v q -nologo)

# Every file the publish reads from this checkout: sources, resources, projects, package and
# build settings (bin/ and obj/ are its own output), plus the publish command itself. The stamp
# holds a hash of their names, sizes and times (a few milliseconds to make) and one of their
# contents; the contents are hashed only when the first differs (a checkout, an edit, a touch).
inputs() {
  { find src \( -name bin -o -name obj \) -prune -o -type f -printf '%p\t%s\t%T@\n'
    find . -maxdepth 1 -type f \( -name 'Directory.*' -o -name global.json -o -iname nuget.config \) -printf '%P\t%s\t%T@\n'
  } | LC_ALL=C sort
}
listing_hash() { { inputs; printf '%s\n' "${publish[*]}"; } | sha256sum | cut -d' ' -f1; }
contents_hash() {
  { inputs | cut -f1 | tr '\n' '\0' | xargs -0 sha256sum; printf '%s\n' "${publish[*]}"; } | sha256sum | cut -d' ' -f1
}
listing=$(listing_hash)
stamped_listing=$(sed -n 1p "$stamp" 2>/dev/null || true)
stamped_contents=$(sed -n 2p "$stamp" 2>/dev/null || true)
why=""; contents=""
if [ "$rebuild" = 1 ]; then why="--rebuild asked for it"
elif [ ! -f "$out/Lanqi.App.dll" ]; then why="first launch"
elif [ "$listing" != "$stamped_listing" ]; then
  contents=$(contents_hash)
  if [ "$contents" = "$stamped_contents" ]; then printf '%s\n%s\n' "$listing" "$contents" > "$stamp"
  else why="sources changed since the last build"; fi
fi
if [ -n "$why" ]; then
  echo "building the app ($why): publishing a self-contained ReadyToRun build into $out;" \
       "the first time this takes about a minute, later launches start straight away" >&2
  # The stamp names the sources as they were when the publish began: a file edited while it
  # runs is built by the next launch.
  [ -n "${contents:-}" ] || contents=$(contents_hash)
  rm -f "$stamp"
  started=$SECONDS
  "${publish[@]}" >&2
  printf '%s\n%s\n' "$listing" "$contents" > "$stamp"
  echo "build done in $((SECONDS - started)) s; starting the app" >&2
fi
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "no display found: starting the window under Xvfb (virtual screen 1600x900)" >&2
  exec xvfb-run -a -s "-screen 0 1600x900x24" dotnet "$out/Lanqi.App.dll" ${args[@]+"${args[@]}"}
fi
exec dotnet "$out/Lanqi.App.dll" ${args[@]+"${args[@]}"}
