#!/usr/bin/env bash
# Builds a desktop update from a publish folder (run.sh's artifacts/app): a tar.gz of the folder with
# the version text lanqi-version.txt added, and manifest.json beside it with the version, the
# package's file name, size, SHA-256 and the update key's signature (ECDSA P-256 over SHA-256, DER,
# Base64). The private key is named by LANQI_UPDATE_SIGNING_KEY (a PEM file) and is only read.
# The service announces the update when its App:DesktopUpdateManifest names the manifest.
#   tools/make-update.sh PUBLISH_DIR VERSION OUT_DIR
set -euo pipefail
src=${1:?usage: make-update.sh PUBLISH_DIR VERSION OUT_DIR}
version=${2:?version}
out=${3:?out dir}
key=${LANQI_UPDATE_SIGNING_KEY:?set LANQI_UPDATE_SIGNING_KEY to the private key file}
[[ "$version" =~ ^[0-9A-Za-z][0-9A-Za-z.-]{0,31}$ ]] || { echo "version must be letters, digits, dots and dashes" >&2; exit 2; }
[ -f "$src/Lanqi.App.dll" ] || { echo "$src holds no published app (Lanqi.App.dll)" >&2; exit 2; }
mkdir -p "$out"
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
cp -a "$src/." "$stage/"
printf '%s\n' "$version" > "$stage/lanqi-version.txt"
package="lanqi-$version.tar.gz"
# No links in the package: the app refuses them.
if [ -n "$(find "$stage" -type l -print -quit)" ]; then echo "the publish folder holds links; the app refuses them" >&2; exit 2; fi
tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$out/$package" .
size=$(stat -c %s "$out/$package")
sha=$(sha256sum "$out/$package" | cut -d' ' -f1)
sig=$(openssl dgst -sha256 -sign "$key" "$out/$package" | base64 -w0)
cat > "$out/manifest.json" <<JSON
{"version":"$version","package":"$package","size":$size,"sha256":"$sha","signature":"$sig"}
JSON
echo "$out/$package ($size bytes) and $out/manifest.json"
