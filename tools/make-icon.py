#!/usr/bin/env python3
"""Draws the game's icon (a bicycle before a snowy peak on an evening sky) as a PNG of the given size.

Usage: make-icon.py SIZE OUT.png. Standard library only, so packaging needs nothing extra.
"""
import math
import os
import struct
import sys
import zlib


def seg_dist(px, py, ax, ay, bx, by):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy)


def colour_at(x, y):
    """Colour of the icon at (x, y) in 0..1 units, y down, or None outside the rounded square."""
    # Rounded square.
    r = 0.18
    qx, qy = max(abs(x - 0.5) - (0.5 - r), 0), max(abs(y - 0.5) - (0.5 - r), 0)
    if math.hypot(qx, qy) > r:
        return None
    # Sky from deep blue to warm orange near the horizon.
    t = min(1.0, y / 0.75)
    c = (0.16 + 0.79 * t, 0.30 + 0.33 * t, 0.62 - 0.32 * t)
    # Sun.
    if math.hypot(x - 0.72, y - 0.34) < 0.09:
        c = (1.0, 0.86, 0.45)
    # Mountain with its snow cap.
    peak_x, peak_y, base_y = 0.42, 0.20, 0.74
    half = (y - peak_y) * 0.95
    if y > peak_y and abs(x - peak_x) < half:
        c = (0.30, 0.36, 0.46)
        if y < peak_y + 0.16 and abs(x - peak_x) < half * (1.0 - 0.35 * math.sin(x * 60) ** 2):
            c = (0.96, 0.97, 1.0)
    # Ground.
    if y > base_y:
        c = (0.20, 0.52, 0.30)
    # The bicycle: two wheels and a frame, dark on the ground.
    ink = (0.10, 0.11, 0.14)
    wr, wy, w1, w2 = 0.13, 0.70, 0.30, 0.70
    for wx in (w1, w2):
        if abs(math.hypot(x - wx, y - wy) - wr) < 0.022:
            c = ink
    crank = (0.47, 0.70)
    seat = (0.42, 0.50)
    head = (0.64, 0.48)
    bar = (0.62, 0.43)
    tubes = [((w1, wy), crank), (crank, seat), (seat, (w1, wy)), (seat, head), (head, crank), (head, (w2, wy)),
             (head, bar), ((0.38, 0.48), (0.46, 0.48)), ((0.58, 0.42), (0.66, 0.43))]
    for a, b in tubes:
        if seg_dist(x, y, a[0], a[1], b[0], b[1]) < 0.018:
            c = (0.85, 0.20, 0.18) if (a, b) not in tubes[-2:] else ink
    return c


def render(size, samples=3):
    rows = []
    for j in range(size):
        row = bytearray()
        for i in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sj in range(samples):
                for si in range(samples):
                    c = colour_at((i + (si + 0.5) / samples) / size, (j + (sj + 0.5) / samples) / size)
                    if c is None:
                        continue
                    acc[0] += c[0]; acc[1] += c[1]; acc[2] += c[2]; acc[3] += 1
            n = samples * samples
            if acc[3] == 0:
                row += b"\0\0\0\0"
            else:
                row += bytes(int(255 * v / acc[3] + 0.5) for v in acc[:3]) + bytes([int(255 * acc[3] / n + 0.5)])
        rows.append(bytes(row))
    return rows


def write_png(path, size, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    raw = b"".join(b"\0" + r for r in rows)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path) or ".", exist_ok=True)
    with open(path, "wb") as f:
        f.write(png)


if __name__ == "__main__":
    if len(sys.argv) != 3 or not sys.argv[1].isdigit() or not 16 <= int(sys.argv[1]) <= 1024:
        sys.exit("usage: make-icon.py SIZE(16-1024) OUT.png")
    n = int(sys.argv[1])
    write_png(sys.argv[2], n, render(n))
