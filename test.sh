#!/usr/bin/env bash
# Builds everything and runs every test project; window tests run under Xvfb when there is
# no display. Ends with one line: "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"
bash tools/ensure-system.sh || exit 1
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
results="$(pwd)/artifacts/test-results"
rm -rf "$results"; mkdir -p "$results"
if ! dotnet build Lanqi.slnx -c Release -v q -nologo; then
  echo "0 passed, 1 failed"; exit 1
fi
wrap=()
if [ -z "${DISPLAY:-}" ]; then wrap=(xvfb-run -a -s "-screen 0 1600x900x24"); fi
status=0
for proj in tests/*/*.csproj; do
  name="$(basename "$proj" .csproj)"
  echo "== $name" >&2
  "${wrap[@]}" dotnet test "$proj" -c Release --no-build -nologo \
      --logger "trx;LogFileName=$name.trx" --results-directory "$results" || status=1
done
# The fuzz runs' counts and seeds, as each run reported them.
grep -ohE "fuzz [a-z0-9-]+: [0-9]+ inputs[^<&]*" "$results"/*.trx 2>/dev/null | sort -u >&2
passed=0; failed=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  line="$(grep -o '<Counters [^>]*>' "$trx" | head -1)"
  p="$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$line")"
  f="$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$line")"
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
done
# A project that crashed before writing its results still counts as a failure.
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
