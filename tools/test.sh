#!/usr/bin/env bash
# Runs every test: headless game logic and engine tests, then one real-window smoke test under a virtual X server.
set -euo pipefail
cd "$(dirname "$0")/.."
# The room search asks this machine only: never the local network.
export PEDALPEAK_ROOM_SEARCH=127.0.0.1
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# The game service's tests run against SQLite and a real PostgreSQL: a throwaway cluster for this run.
export PEDALPEAK_TEST_SCRIPT=1
source tools/test-postgres.sh
trap pg_stop EXIT
dotnet build PedalPeak.slnx -c Release -v quiet -nologo -clp:ErrorsOnly
dotnet test tests/Tests.csproj -c Release --no-build -v quiet -nologo --logger "console;verbosity=minimal"
bash tools/window-smoke.sh
