#!/usr/bin/env bash
# Installs the Debian packages the app and its tests need (display server for headless
# machines, Mesa GL, the Latin + CJK fonts, audio/voice tools, window scripting, and the
# PostgreSQL server whose throw-away cluster the service tests start, and poppler, whose
# pdftotext reads exported reports back), when missing.
# One dpkg-query asks for all of them at once: run.sh calls this on every launch, and one
# `dpkg -s` per package cost about 0.2 s of each start.
set -euo pipefail
PACKAGES=(xvfb xauth libgl1-mesa-dri fonts-droid-fallback fonts-dejavu-core libopenal1
          espeak-ng sox lame xdotool imagemagick postgresql poppler-utils)
installed=" $(dpkg-query -W -f='${Package}=${db:Status-Abbrev} ' "${PACKAGES[@]}" 2>/dev/null || true) "
missing=()
for p in "${PACKAGES[@]}"; do
  case "$installed" in *" $p=ii "*) ;; *) missing+=("$p") ;; esac
done
if [ ${#missing[@]} -eq 0 ]; then exit 0; fi
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then SUDO=sudo; else
    echo "missing system packages: ${missing[*]} (run as root to install them)" >&2; exit 1; fi
else SUDO=""; fi
echo "installing system packages: ${missing[*]}" >&2
$SUDO apt-get update -qq >&2
DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${missing[@]}" >&2
