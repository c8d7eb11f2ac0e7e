#!/usr/bin/env python3
"""Draws the library's pictures into assets/Resources/Icons (run from the repository root): the unit icons the
icon list offers, the icon of units from the game server, the owned and offered badges and the text fields' icons."""
import math
import os
import struct
import zlib

ROOT = os.path.join("assets", "Resources", "Icons")
SIZE = 64


def write_png(path, shade):
    rows = []
    for j in range(SIZE):
        row = b"\x00"
        for i in range(SIZE):
            x = (i + 0.5) / SIZE * 2 - 1
            y = 1 - (j + 0.5) / SIZE * 2
            row += bytes(max(0, min(255, int(c))) for c in shade(x, y))
        rows.append(row)

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b""))


def soft(d, edge=0.05):
    return max(0.0, min(1.0, (1 - d) / edge))


def polygon(sides, colour, turn=0.0, radius=0.85):
    def shade(x, y):
        a = math.atan2(y, x) - turn
        sector = 2 * math.pi / sides
        k = math.cos(math.pi / sides) / math.cos((a % sector) - sector / 2)
        d = math.hypot(x, y) / (radius * k)
        eye = math.hypot(x, y - 0.1) < 0.18
        c = (250, 250, 250) if eye else colour
        return (*c, 255 * soft(d))
    return shade


def badge(colour, mark):
    def shade(x, y):
        d = math.hypot(x, y) / 0.9
        c = (255, 255, 255) if mark(x, y) else colour
        return (*c, 255 * soft(d))
    return shade


def tick(x, y):
    return abs(y + x * 0.9 + 0.2) < 0.12 and -0.5 < x < 0.1 or abs(y - x * 1.1 + 0.2) < 0.12 and -0.1 < x < 0.55


UNITS = {
    "Scout": polygon(3, (90, 190, 120), math.pi / 2),
    "Guard": polygon(4, (90, 140, 230), math.pi / 4),
    "Hunter": polygon(5, (230, 120, 70), math.pi / 2),
    "Runner": polygon(6, (200, 90, 200)),
    "Tank": polygon(8, (160, 160, 90), math.pi / 8),
    "Server": polygon(12, (120, 130, 150)),
}

for name, shade in UNITS.items():
    write_png(os.path.join(ROOT, "Units", name + ".png"), shade)

write_png(os.path.join(ROOT, "Badges", "Owned.png"), badge((60, 170, 90), tick))
write_png(os.path.join(ROOT, "Badges", "Offered.png"), badge((225, 170, 40), lambda x, y: abs(x) < 0.12 and abs(y) < 0.5 or abs(y) < 0.12 and abs(x) < 0.5))
write_png(os.path.join(ROOT, "Badges", "Edit.png"), badge((90, 100, 120), lambda x, y: abs(x + y) < 0.16 and abs(x - y) < 0.9))
write_png(os.path.join(ROOT, "Badges", "Apply.png"), badge((60, 170, 90), tick))
