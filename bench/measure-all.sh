#!/usr/bin/env bash
# Every row of bench/README.md's tables in one run: the BenchmarkDotNet classes (short jobs), then the
# whole processes in the window beside LÖVE 11.4 (`apt-get install love`; only this run needs it).
# Usage: bash bench/measure-all.sh OUTDIR
set -euo pipefail
out=${1:?an output folder}
mkdir -p "$out"
cd "$(dirname "$0")/.."
dotnet build -c Release bench/Moonshell.Benchmarks >/dev/null
run() { dotnet bench/Moonshell.Benchmarks/bin/Release/net10.0/Moonshell.Benchmarks.dll "$@"; }
for group in ScriptCallBenchmarks FrameLoopBenchmarks UiCanvasBenchmarks TableViewScaleBenchmarks \
             LevelFileSaveBenchmarks LevelFileReadBenchmarks DownloadBenchmarks GzipBenchmarks; do
    job=()
    # Classes without a job of their own take the short one, except the script call: its 40 ns against 30 ns
    # swings by half in a short job on a shared machine, and the default job settles it in two minutes.
    [[ $group == FrameLoopBenchmarks ]] && job=(--job short)
    run --filter "*.$group.*" "${job[@]}" > "$out/$group.txt" 2>&1
    grep -E '^\|' "$out/$group.txt" || echo "$group: no table (see $out/$group.txt)"
done
if command -v love >/dev/null; then
    run peer-runs > "$out/peer-runs.txt" 2>&1
    grep -v -E '^(ALSA|AL lib|INFO|WARNING)' "$out/peer-runs.txt" | tail -40
fi
