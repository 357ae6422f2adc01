#!/usr/bin/env bash
# Coverage-guided fuzz runs: afl++ drives a SharpFuzz harness over one of the readers of outside input.
# Usage: bash fuzz/run.sh [target] [seconds]   (default: words, 600 s). Targets:
#   words      the word-file reader (fuzz/Wordvale.Fuzz)
#   templates  a folder of templates nesting each other, loaded and instantiated   (fuzz/Wordvale.InputFuzz)
#   images     a PNG or JPEG through the engine's loader
#   settings   settings.json as the hosts read it
#   client     the game client's reply handlers and its outbox file
# One afl-fuzz process, one core, per run; runs of different targets may go side by side.
# Findings land in fuzz/out/<target>/findings/ (not committed).
set -euo pipefail
cd "$(dirname "$0")/.."
target="words"
if [ $# -gt 0 ] && ! [[ "$1" =~ ^[0-9]+$ ]]; then target="$1"; shift; fi
seconds="${1:-600}"

case "$target" in
  words) project="fuzz/Wordvale.Fuzz"; dll="Wordvale.Fuzz.dll"; args=(); instrument=(Velnix.Framework.dll) ;;
  templates|settings) project="fuzz/Wordvale.InputFuzz"; dll="Wordvale.InputFuzz.dll"; args=("$target"); instrument=(Wordvale.Engine.dll) ;;
  images) project="fuzz/Wordvale.InputFuzz"; dll="Wordvale.InputFuzz.dll"; args=("$target"); instrument=(Wordvale.Engine.dll StbImageSharp.dll) ;;
  client) project="fuzz/Wordvale.InputFuzz"; dll="Wordvale.InputFuzz.dll"; args=("$target"); instrument=(Wordvale.Game.dll) ;;
  *) echo "unknown target '$target'" >&2; exit 2 ;;
esac

if ! command -v afl-fuzz >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq afl++ >/dev/null
fi

tools="fuzz/out/tools"
if [ ! -x "$tools/sharpfuzz" ]; then
  dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$tools" >/dev/null
fi

out="fuzz/out/$target"
build="$out/build"
rm -rf "$build" "$out/seeds" "$out/findings"
dictionary=()
dotnet publish "$project" -c Release -o "$build" -nologo -v q
# Seeds first: an instrumented assembly only runs under afl-fuzz.
if [ "$target" = words ]; then
  dotnet "$build/$dll" --seeds "$out/seeds"
else
  dotnet "$build/$dll" --seeds "$target" "$out/seeds" "$out/dictionary"
  dictionary=(-x "$out/dictionary")
fi
# Only the reader's assemblies are instrumented: their coverage is what guides the search.
for assembly in "${instrument[@]}"; do
  "$tools/sharpfuzz" "$build/$assembly"
done

# A slow or memory-hungry input throws inside the harness (a crash); one that never ends is a hang (-t).
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1 AFL_NO_AFFINITY=1
export DOTNET_gcServer=0 DOTNET_GCHeapHardLimit=0x100000000
timeout --preserve-status "$seconds" afl-fuzz -i "$out/seeds" -o "$out/findings" -t 10000 -m none "${dictionary[@]}" -- dotnet "$build/$dll" "${args[@]}" || true

stats="$out/findings/default/fuzzer_stats"
if [ -f "$stats" ]; then
  grep -E "^(execs_done|execs_per_sec|corpus_count|saved_crashes|saved_hangs|bitmap_cvg)" "$stats"
fi
crashes=$(find "$out/findings/default/crashes" -type f -name 'id:*' 2>/dev/null | wc -l)
hangs=$(find "$out/findings/default/hangs" -type f -name 'id:*' 2>/dev/null | wc -l)
echo "crashes: $crashes, hangs: $hangs"
[ "$crashes" -eq 0 ]
