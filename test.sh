#!/usr/bin/env bash
# Builds everything and runs every test project; window tests run under Xvfb when there is
# no display. The projects run side by side, and the app tests in a few processes of their own
# (they keep one stage per process, so each process takes its tests in turn); each run writes
# its own .trx and log. Ends with one line: "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"
if [ -z "${LANQI_TESTS_UNDER_XVFB:-}" ]; then
  bash tools/ensure-system.sh || exit 1
  if [ -z "${DISPLAY:-}" ]; then
    # One X server for the whole run; the window tests start displays of their own beside it.
    export LANQI_TESTS_UNDER_XVFB=1
    exec xvfb-run -a -s "-screen 0 1600x900x24" bash "$0" "$@"
  fi
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
results="$(pwd)/artifacts/test-results"
logs="$results/logs"
rm -rf "$results"; mkdir -p "$logs"
if ! dotnet build Lanqi.slnx -c Release -v q -nologo; then
  echo "0 passed, 1 failed"; exit 1
fi

# The app tests' slices: each pattern names tests by their full name; the last slice is the rest.
app_slices=(
  "Lanqi.App.Tests.Fuzz.LessonListFuzzTests"
  "Lanqi.App.Tests.Fuzz.FileReaderFuzzTests|Lanqi.App.Tests.Fuzz.AnswerReaderFuzzTests"
  "Lanqi.App.Tests.Fuzz.ModuleContentFuzzTests|Lanqi.App.Tests.Catalogue.|Lanqi.App.Tests.Reports."
)

runs=()
# run NAME PROJECT [dotnet test arguments...]: one test process in the background.
run() {
  local name="$1" proj="$2"; shift 2
  runs+=("$name")
  ( dotnet test "$proj" -c Release --no-build -nologo \
      --logger "trx;LogFileName=$name.trx" --results-directory "$results" "$@" >"$logs/$name.log" 2>&1
    echo $? >"$logs/$name.rc" ) &
}

# Longest first: the window tests, the service's, then the app's slices and the engine's.
for proj in tests/*/*.csproj; do
  name="$(basename "$proj" .csproj)"
  [ "$name" = Lanqi.App.Tests ] && continue
  run "$name" "$proj"
done
rest=""
for i in "${!app_slices[@]}"; do
  include=""
  IFS='|' read -ra parts <<<"${app_slices[$i]}"
  for p in "${parts[@]}"; do
    include+="${include:+|}FullyQualifiedName~$p"
    rest+="${rest:+&}FullyQualifiedName!~$p"
  done
  run "Lanqi.App.Tests.$((i + 1))" tests/Lanqi.App.Tests/Lanqi.App.Tests.csproj --filter "$include"
done
run "Lanqi.App.Tests.$((${#app_slices[@]} + 1))" tests/Lanqi.App.Tests/Lanqi.App.Tests.csproj --filter "$rest"
wait

status=0
for name in "${runs[@]}"; do
  echo "== $name" >&2
  cat "$logs/$name.log"
  [ "$(cat "$logs/$name.rc" 2>/dev/null || echo 1)" = 0 ] || status=1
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
# A run that crashed before writing its results still counts as a failure.
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
