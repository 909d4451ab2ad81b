#!/usr/bin/env bash
# Matches one server core carries at a decision-echo p99 of 50 ms: the server in its own process bound to the first
# core of CORES, the devices in the benchmark's process on the others, over UDP on 127.0.0.1.
#
#   bash bench/carry.sh                       # counts 1000,2000,3000,4000,6000, 20 s each, up to 0.5 s of thinking
#   COUNTS=2000,4000 MEASURE=30 THINK=0 bash bench/carry.sh
#
# A device holds one UDP socket: the counts stay below the open-file limit (ulimit -n) of this shell.
set -euo pipefail
cd "$(dirname "$0")/.."

CORES=${CORES:-6-14}
COUNTS=${COUNTS:-1000,2000,3000,4000,6000}
MEASURE=${MEASURE:-20}
THINK=${THINK:-0.5}

dotnet build -c Release bench/Thornvale.Server.Benchmarks -v q -nologo
uptime
taskset -c "$CORES" dotnet bench/Thornvale.Server.Benchmarks/bin/Release/net10.0/Thornvale.Server.Benchmarks.dll carry "$COUNTS" "$MEASURE" "$THINK"
uptime
