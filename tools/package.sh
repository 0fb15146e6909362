#!/usr/bin/env bash
# Builds the player's packages: a native Linux x64 build (no .NET needed to play) as
#   dist/pedal-peak-linux-x64.tar.gz   the game folder with a launcher, a .desktop entry and an icon
#   dist/pedal-peak_VERSION_amd64.deb  the same, installed under /usr/lib/pedal-peak with /usr/bin/pedal-peak
# Needs the .NET SDK, a C toolchain for the native link (gcc or clang and binutils; Debian: build-essential),
# python3 (the icon) and dpkg-deb (the .deb; skipped with a note when missing).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version="${PEDALPEAK_VERSION:-1.0.0}"
dist=dist
stage="$dist/stage"
app="$stage/pedal-peak"
rm -rf "$stage"
mkdir -p "$app"

# Native code compiled ahead of time and trimmed: one executable with the runtime inside, no JIT. A level-1 race
# peaks ~45 MB lower than the ReadyToRun build and its first frame comes sooner; any trim or AOT warning fails this step.
# Built in a folder of its own (dist/build, kept for the next run): the Release build beside the tests stays as it is.
dotnet publish src/game/Game.csproj -c Release -r linux-x64 --self-contained true -p:PublishAot=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false --artifacts-path "$dist/build" \
    -o "$app/bin" -v quiet -nologo -clp:ErrorsOnly

# The packaged game must run: a short headless race and, with a virtual X server, the consent screen in a window.
check="$(mktemp -d)"
trap 'rm -rf "$check"' EXIT
run_check() {  # NAME SCENE-EXPECTED ARGS...
    local name=$1 scene=$2; shift 2
    if ! "$@" --data-dir "$check/$name" --report "$check/$name.json" >"$check/$name.out" 2>&1 ||
       ! python3 -c 'import json,sys; r=json.load(open(sys.argv[1])); sys.exit(r["scene"] != int(sys.argv[2]) or r["errors"] != 0)' "$check/$name.json" "$scene"; then
        tail -n 20 "$check/$name.out"
        echo "package: the packaged game failed its $name check"; exit 1
    fi
}
run_check race 3 "$app/bin/PedalPeak" --headless --scene 3 --autopilot --frames 600
if command -v xvfb-run >/dev/null; then
    printf '20 tap agree\n' > "$check/agree.txt"
    run_check window 1 xvfb-run -a -s '-screen 0 1280x720x24' "$app/bin/PedalPeak" --input "$check/agree.txt" --frames 300 --fps 60
fi
echo "package: the packaged game ran a headless race$(command -v xvfb-run >/dev/null && echo ' and the consent screen in a window')"

# The game, a launcher that finds it from wherever the folder lies, the menu entry and the icon.
cat > "$app/pedal-peak" <<'EOF'
#!/bin/sh
here="$(dirname "$(readlink -f "$0")")"
exec "$here/bin/PedalPeak" "$@"
EOF
chmod 755 "$app/pedal-peak"

cat > "$app/pedal-peak.desktop" <<'EOF'
[Desktop Entry]
Type=Application
Name=Pedal Peak
GenericName=Bicycle racing game
Comment=Race a bicycle down generated mountain roads
Exec=pedal-peak
Icon=pedal-peak
Terminal=false
Categories=Game;SportsGame;
Keywords=bike;bicycle;race;
StartupWMClass=PedalPeak
EOF

for size in 256 128 64 48; do
    python3 tools/make-icon.py "$size" "$app/icons/${size}x${size}/pedal-peak.png"
done
cp "$app/icons/256x256/pedal-peak.png" "$app/pedal-peak.png"

tar -C "$stage" -czf "$dist/pedal-peak-linux-x64.tar.gz" pedal-peak
echo "$dist/pedal-peak-linux-x64.tar.gz  $(du -h "$dist/pedal-peak-linux-x64.tar.gz" | cut -f1)"

if ! command -v dpkg-deb >/dev/null; then
    echo "dpkg-deb not found: no .deb made"
    exit 0
fi

root="$stage/deb"
mkdir -p "$root/DEBIAN" "$root/usr/lib" "$root/usr/bin" "$root/usr/share/applications"
cp -a "$app" "$root/usr/lib/pedal-peak"
rm -rf "$root/usr/lib/pedal-peak/icons" "$root/usr/lib/pedal-peak/pedal-peak.desktop" "$root/usr/lib/pedal-peak/pedal-peak.png"
ln -s ../lib/pedal-peak/pedal-peak "$root/usr/bin/pedal-peak"
cp "$app/pedal-peak.desktop" "$root/usr/share/applications/pedal-peak.desktop"
for dir in "$app"/icons/*; do
    size="$(basename "$dir")"
    mkdir -p "$root/usr/share/icons/hicolor/$size/apps"
    cp "$dir/pedal-peak.png" "$root/usr/share/icons/hicolor/$size/apps/pedal-peak.png"
done
find "$root" -type d -exec chmod 755 {} +

installed_kb="$(du -sk "$root/usr" | cut -f1)"
# https to the game service needs libssl; sound plays through ALSA or PulseAudio when one is there, silent otherwise.
cat > "$root/DEBIAN/control" <<EOF
Package: pedal-peak
Version: $version
Section: games
Priority: optional
Architecture: amd64
Maintainer: Pedal Peak developers <pedal-peak@localhost>
Installed-Size: $installed_kb
Depends: libc6, libgcc-s1, libstdc++6, libgl1, libx11-6, libssl3 | libssl3t64 | libssl1.1
Recommends: libasound2 | libasound2t64 | libpulse0
Description: 3D bicycle racing game
 Race a physically simulated bicycle along generated mountain courses:
 a countdown, checkpoints, crashes and coins by time. Saves live in
 the XDG data folder (~/.local/share/pedal-peak).
EOF
deb="$dist/pedal-peak_${version}_amd64.deb"
dpkg-deb --root-owner-group --build "$root" "$deb" >/dev/null
echo "$deb  $(du -h "$deb" | cut -f1)"
rm -rf "$stage"
