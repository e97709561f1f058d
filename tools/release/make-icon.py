#!/usr/bin/env python3
"""Draws the game's icon (a moon over a field, a zombie's silhouette, a red sight) as a PNG: make-icon.py OUT.png [SIZE]."""
import math
import struct
import sys
import zlib

SUPER = 4  # samples per pixel side, for smooth edges


def inside_round_rect(x, y, r):
    # x, y in 0..1; a square with corners rounded at radius r
    cx = min(max(x, r), 1 - r)
    cy = min(max(y, r), 1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def near_segment(x, y, ax, ay, bx, by, width):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(x - ax - t * dx, y - ay - t * dy) <= width


def silhouette(x, y):
    # a head tipped forward, hunched shoulders and one arm reaching to the left
    if (x - 0.60) ** 2 / 0.0085 + (y - 0.49) ** 2 / 0.0115 <= 1:
        return True
    if 0.555 <= x <= 0.645 and 0.55 <= y <= 0.68:
        return True
    if (x - 0.61) ** 2 / 0.030 + (y - 0.80) ** 2 / 0.018 <= 1:
        return True
    if near_segment(x, y, 0.50, 0.70, 0.30, 0.63, 0.032):
        return True
    for ey in (0.605, 0.628, 0.651):  # fingers
        if near_segment(x, y, 0.30, 0.63, 0.235, ey, 0.011):
            return True
    return False


def colour(x, y):
    if not inside_round_rect(x, y, 0.18):
        return (0, 0, 0, 0)
    # night sky, lighter towards the horizon
    t = y
    r, g, b = 20 + 30 * t, 26 + 40 * t, 44 + 34 * t
    moon = math.hypot(x - 0.63, y - 0.42)
    if moon < 0.27:
        glow = 1 - moon / 0.27
        r, g, b = r + 60 * glow ** 2, g + 70 * glow ** 2, b + 50 * glow ** 2
    if moon < 0.2:
        r, g, b = 228, 232, 196
        if math.hypot(x - 0.57, y - 0.36) < 0.035 or math.hypot(x - 0.69, y - 0.47) < 0.025:
            r, g, b = 200, 206, 170
    if y > 0.80 + 0.02 * math.sin(x * 9):
        r, g, b = 26, 40, 24  # the field
    if silhouette(x, y):
        r, g, b = 10, 14, 12
    # the sight: a red ring with four ticks, on the zombie's head
    d = math.hypot(x - 0.60, y - 0.50)
    if 0.155 <= d <= 0.178 or (d <= 0.23 and d >= 0.10 and (abs(x - 0.60) <= 0.011 or abs(y - 0.50) <= 0.011)):
        r, g, b = 214, 38, 30
    return (int(min(r, 255)), int(min(g, 255)), int(min(b, 255)), 255)


def render(size):
    rows = []
    n = SUPER * SUPER
    for py in range(size):
        row = bytearray([0])
        for px in range(size):
            acc = [0, 0, 0, 0]
            for sy in range(SUPER):
                for sx in range(SUPER):
                    c = colour((px + (sx + 0.5) / SUPER) / size, (py + (sy + 0.5) / SUPER) / size)
                    for i in range(3):
                        acc[i] += c[i] * c[3]
                    acc[3] += c[3]
            a = acc[3] / n
            row += bytes([int(acc[i] / acc[3]) if acc[3] else 0 for i in range(3)] + [int(a)])
        rows.append(bytes(row))
    return b"".join(rows)


def png(size, pixels):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b"")


if __name__ == "__main__":
    out = sys.argv[1]
    size = int(sys.argv[2]) if len(sys.argv) > 2 else 256
    with open(out, "wb") as f:
        f.write(png(size, render(size)))
