#!/usr/bin/env bash
# Makes the update key of whoever publishes desktop updates: an ECDSA P-256 private key written to
# the file named (mode 600, never into the repository) and its public half printed as PEM, which
# goes into src/Lanqi.App/resources/update-public-key.pem (or the app's UpdatePublicKey setting).
set -euo pipefail
key=${1:?usage: make-update-key.sh PRIVATE_KEY_FILE}
case "$(realpath -m "$key")" in
  "$(realpath "$(dirname "$0")/..")"/*) echo "the private key must not be kept inside the repository" >&2; exit 2 ;;
esac
[ -e "$key" ] && { echo "$key exists already; not replaced" >&2; exit 2; }
mkdir -p "$(dirname "$key")"
(umask 077; openssl ecparam -name prime256v1 -genkey -noout -out "$key")
openssl ec -in "$key" -pubout 2>/dev/null
