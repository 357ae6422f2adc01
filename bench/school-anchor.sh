#!/usr/bin/env bash
# The school server against the plain EF Core anchor on one throwaway PostgreSQL with
# pg_stat_statements loaded: prints the paired rounds, the medians, their ratios beside the goals
# and each side's statements. Needs root and Debian's postgresql. Arguments go to the bench's
# school-anchor command (--rounds 5 --seconds 5 --workers 64 --pupils 200 by default).
set -euo pipefail
cd "$(dirname "$0")/.."
PG_EXTRA_OPTS="-c shared_preload_libraries=pg_stat_statements -c pg_stat_statements.track_planning=on"
. scripts/throwaway-postgres.sh
trap stop_postgres EXIT
start_postgres
[ -n "${WORDVALE_TEST_POSTGRES:-}" ] || { echo "no PostgreSQL to run on"; exit 2; }
dotnet build bench -c Release -nologo -v q >/dev/null
# Server GC, as the school server runs on its own (an ASP.NET Core app); the bench alone would not.
# Four heaps, as on a four-core instance: with one per core of a machine that other work keeps
# busy, the collector's pauses took a quarter of each round and decided the p99 (GC_HEAPS to change).
DOTNET_gcServer=1 DOTNET_GCHeapCount="${GC_HEAPS:-4}" dotnet bench/bin/Release/net10.0/Wordvale.Bench.dll school-anchor "$@"
