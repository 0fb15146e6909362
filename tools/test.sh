#!/usr/bin/env bash
# Runs every test: headless game logic and engine tests, then one real-window smoke test under a virtual X server.
set -euo pipefail
cd "$(dirname "$0")/.."
# The room search asks this machine only: never the local network.
export PEDALPEAK_ROOM_SEARCH=127.0.0.1
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build PedalPeak.slnx -c Release -v quiet -nologo -clp:ErrorsOnly
dotnet test tests/Tests.csproj -c Release --no-build -v quiet -nologo --logger "console;verbosity=minimal"
bash tools/window-smoke.sh
