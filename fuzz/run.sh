#!/usr/bin/env bash
# A coverage-guided fuzz run of the word-file reader: afl++ drives the SharpFuzz harness.
# Usage: bash fuzz/run.sh [seconds]   (default 600). Findings land in fuzz/out/ (not committed).
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-600}"

if ! command -v afl-fuzz >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq afl++ >/dev/null
fi

tools="fuzz/out/tools"
if [ ! -x "$tools/sharpfuzz" ]; then
  dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$tools" >/dev/null
fi

build="fuzz/out/build"
rm -rf "$build" fuzz/out/seeds fuzz/out/findings
dotnet publish fuzz/Wordvale.Fuzz -c Release -o "$build" -nologo -v q
# Seeds first: an instrumented assembly only runs under afl-fuzz.
dotnet "$build/Wordvale.Fuzz.dll" --seeds fuzz/out/seeds
# Only the codec's assembly is instrumented: coverage of the reader is what guides the search.
"$tools/sharpfuzz" "$build/Velnix.Framework.dll"

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1
timeout --preserve-status "$seconds" afl-fuzz -i fuzz/out/seeds -o fuzz/out/findings -t 5000 -m none -- dotnet "$build/Wordvale.Fuzz.dll" || true

stats="fuzz/out/findings/default/fuzzer_stats"
if [ -f "$stats" ]; then
  grep -E "^(execs_done|execs_per_sec|corpus_count|saved_crashes|saved_hangs|bitmap_cvg)" "$stats"
fi
crashes=$(find fuzz/out/findings/default/crashes -type f -name 'id:*' 2>/dev/null | wc -l)
echo "crashes: $crashes"
[ "$crashes" -eq 0 ]
