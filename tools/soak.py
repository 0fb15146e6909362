#!/usr/bin/env python3
"""Soak: random input across scenes, headless and as fast as frames go, one game run per scene.

Usage: python3 tools/soak.py [--minutes 30] [--scenes 0,1,2,3,12,22] [--out DIR] [--seed N]

Each run starts in one scene and lasts its share of the minutes (frames counted from a short timing run); it gets a random script: keys held and released (riding, pausing, going back),
clicks anywhere on the 1280x720 screen (every button the player could hit), taps on the named buttons of
that scene. Random clicks wander into other scenes, as a player would. Every scene has its own empty data folder. At the end, per scene: crashes, errors, memory once steady in the first run and at exit of the last. Run it on a machine where
the room search cannot leave loopback (PEDALPEAK_ROOM_SEARCH=127.0.0.1, or inside `unshare -n`).
"""
import argparse
import json
import os
import random
import subprocess
import sys
import tempfile
import time
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent
GAME = ROOT / "src" / "game" / "bin" / "Release" / "net10.0" / "PedalPeak.dll"
# A run starts at about 17 minutes of game time; runs that end quickly (menus draw nothing headless) get longer,
# aiming at about a minute of wall time each, so one process lives long enough to show a leak.
SEGMENT_FRAMES = 60000
MAX_FRAMES = 3000000
RUN_SECONDS = 60
KEYS = ["W", "S", "A", "D", "Up", "Down", "Left", "Right", "Q", "E", "Space", "2", "L", "R", "RightShift", "Tab"]
# Keys that leave a screen: rarer, or a run would spend its time in whatever screen they lead to.
LEAVE = ["Escape", "Enter", "Backspace"]
RIDE = ["W", "Up"]


def script(frames, rng):
    lines = []
    held = {}
    f = 30
    while f < frames - 10:
        roll = rng.random()
        if roll < 0.25:
            x, y = rng.uniform(0, 1280), rng.uniform(0, 720)
            lines.append(f"{f} mouse-down {x:.0f} {y:.0f}")
            lines.append(f"{f + rng.randint(2, 12)} mouse-up {x:.0f} {y:.0f}")
        elif roll < 0.75:
            key = rng.choice(LEAVE) if rng.random() < 0.03 else rng.choice(KEYS)
            if key not in held or held[key] < f:
                up = f + rng.randint(3, 90)
                lines.append(f"{f} key-down {key}")
                lines.append(f"{up} key-up {key}")
                held[key] = up
        elif roll < 0.9:
            # Long pedalling, so races get somewhere.
            key = rng.choice(RIDE)
            if key not in held or held[key] < f:
                up = f + rng.randint(120, 900)
                lines.append(f"{f} key-down {key}")
                lines.append(f"{min(up, frames - 5)} key-up {key}")
                held[key] = up
        else:
            lines.append(f"{f} axis Horizontal {rng.uniform(-1, 1):.2f}")
        f += rng.randint(4, 45)
    return "\n".join(lines) + "\n"


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--minutes", type=float, default=30)
    ap.add_argument("--scenes", default="0,1,2,3,12,22")
    ap.add_argument("--out", default=None)
    ap.add_argument("--seed", type=int, default=13)
    a = ap.parse_args()
    scenes = [int(s) for s in a.scenes.split(",")]
    out = Path(a.out or tempfile.mkdtemp(prefix="pedal-peak-soak-"))
    out.mkdir(parents=True, exist_ok=True)
    rng = random.Random(a.seed)
    seconds_each = a.minutes * 60 / len(scenes)
    env = dict(os.environ, PEDALPEAK_ROOM_SEARCH=os.environ.get("PEDALPEAK_ROOM_SEARCH", "127.0.0.1"))
    results = []
    for scene in scenes:
        run = out / f"scene{scene}"
        run.mkdir(exist_ok=True)
        deadline = time.time() + seconds_each
        segments = []
        visits = {}
        frames = SEGMENT_FRAMES
        while time.time() < deadline:
            n = len(segments)
            (run / "input.txt").write_text(script(frames, rng))
            report_file = run / f"report{n}.json"
            args = ["dotnet", str(GAME), "--headless", "--frames", str(frames), "--scene", str(scene),
                    "--data-dir", str(run / "data"), "--input", str(run / "input.txt"), "--report", str(report_file)]
            started = time.time()
            with open(run / f"stdout{n}.txt", "w") as so, open(run / f"stderr{n}.txt", "w") as se:
                code = subprocess.call(args, stdout=so, stderr=se, env=env)
            took = max(time.time() - started, 0.1)
            frames = int(min(MAX_FRAMES, max(SEGMENT_FRAMES, frames * RUN_SECONDS / took)))
            report = json.loads(report_file.read_text()) if report_file.exists() else {}
            errors = [l for l in (run / f"stderr{n}.txt").read_text(errors="replace").splitlines() if "[error]" in l]
            for l in (run / f"stdout{n}.txt").read_text(errors="replace").splitlines():
                if "[info] scene " in l and l.endswith(" active"):
                    k = l.split("[info] scene ")[1].split(" ")[0]
                    visits[k] = visits.get(k, 0) + 1
            segments.append({"exit": code, "frames": report.get("frames"), "errors": report.get("errors"),
                             "memoryMB": report.get("memoryMB", {}), "errorLines": errors[:5]})
        mem = [g["memoryMB"] for g in segments if g["memoryMB"]]
        row = {"scene": scene, "runs": len(segments), "frames": sum(g["frames"] or 0 for g in segments),
               "crashes": sum(1 for g in segments if g["exit"] != 0),
               "errors": sum(g["errors"] or 0 for g in segments),
               "managedMB": {"start": mem[0].get("steadyManaged") if mem else None, "end": mem[-1].get("managed") if mem else None,
                             "maxEnd": max((m.get("managed", 0) for m in mem), default=None)},
               "workingSetMB": {"start": mem[0].get("steadyWorkingSet") if mem else None, "end": mem[-1].get("workingSet") if mem else None,
                                "maxEnd": max((m.get("workingSet", 0) for m in mem), default=None)},
               "scenesEntered": visits,
               "errorLines": [l for g in segments for l in g["errorLines"]][:8]}
        results.append(row)
        print(json.dumps(row, ensure_ascii=False), flush=True)
    (out / "summary.json").write_text(json.dumps(results, indent=2, ensure_ascii=False))
    bad = [r for r in results if r["crashes"] or r["errors"]]
    print(f"soak: {sum(r['runs'] for r in results)} runs, {sum(r['frames'] for r in results)} frames, "
          f"{sum(r['errors'] for r in results)} errors, {sum(r['crashes'] for r in results)} crashes; details in {out}")
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main())
