#!/usr/bin/env python3
"""Draws the units' pictures and synthesises their sounds into assets/Resources (run from the repository root).

Everything is made here from simple shapes and tones: bullets, bombs, walls, hit and death markers, the unit
cover, and short cast, hit and death sounds.
"""
import math
import os
import struct
import wave
import zlib

ROOT = os.path.join("assets", "Resources")
SPRITES = os.path.join(ROOT, "Sprites", "Units")
SOUNDS = os.path.join(ROOT, "Sounds", "Units")
SIZE = 64


def write_png(path, pixels):
    raw = b"".join(b"\x00" + bytes(v for px in row for v in px) for row in pixels)

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def draw(shade):
    """shade(x, y) -> (r, g, b, a) with x, y in -1..1 (y up)."""
    rows = []
    for j in range(SIZE):
        row = []
        for i in range(SIZE):
            x = (i + 0.5) / SIZE * 2 - 1
            y = 1 - (j + 0.5) / SIZE * 2
            row.append(tuple(max(0, min(255, int(c))) for c in shade(x, y)))
        rows.append(row)
    return rows


def soft(d, edge=0.06):
    return max(0.0, min(1.0, (1 - d) / edge))


def bullet(x, y):
    d = math.hypot(x, y) / 0.8
    glow = max(0.0, 1 - d)
    return (255, 230 * glow + 25, 80 * glow, 255 * soft(d))


def bomb(x, y):
    d = math.hypot(x, y + 0.1) / 0.75
    fuse = abs(x - 0.25) < 0.08 and 0.55 < y < 0.9
    if fuse:
        return (255, 170, 40, 255)
    shine = max(0.0, 1 - math.hypot(x + 0.25, y - 0.15) / 0.3)
    return (40 + 150 * shine, 40 + 150 * shine, 55 + 150 * shine, 255 * soft(d))


def wall(x, y):
    inside = max(abs(x), abs(y)) < 0.94
    mortar = (abs((y + 1) * 2 % 1 - 0.5) > 0.44) or (abs(((x + 1) * 1.5 + (0.5 if int((y + 1) * 2) % 2 else 0)) % 1 - 0.5) > 0.45)
    if not inside:
        return (60, 40, 30, 255)
    return (150, 150, 150, 255) if mortar else (170, 85, 55, 255)


def star(points, inner, colour):
    def shade(x, y):
        r = math.hypot(x, y)
        a = math.atan2(y, x)
        k = (math.cos(a * points) + 1) / 2
        reach = inner + (0.95 - inner) * k
        return colour + (255 * soft(r / reach, 0.1),)
    return shade


def cover(x, y):
    d = math.hypot(x, y) / 0.95
    eye = min(math.hypot(x + 0.35, y - 0.2), math.hypot(x - 0.35, y - 0.2)) < 0.16
    mouth = abs(y + 0.35) < 0.07 and abs(x) < 0.4
    if eye or mouth:
        return (30, 30, 40, 255 * soft(d))
    return (255, 255, 255, 200 * soft(d))


def write_wav(path, seconds, sample):
    rate = 22050
    frames = bytearray()
    n = int(rate * seconds)
    for i in range(n):
        t = i / rate
        v = max(-1.0, min(1.0, sample(t, t / seconds)))
        frames += struct.pack("<h", int(v * 28000))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(bytes(frames))


def noise(t):
    # A fixed pseudo-random sequence, so the files come out the same on every run.
    x = math.sin(t * 12345.678) * 43758.5453
    return (x - math.floor(x)) * 2 - 1


def main():
    os.makedirs(SPRITES, exist_ok=True)
    os.makedirs(SOUNDS, exist_ok=True)
    write_png(os.path.join(SPRITES, "Bullet.png"), draw(bullet))
    write_png(os.path.join(SPRITES, "Bomb.png"), draw(bomb))
    write_png(os.path.join(SPRITES, "Wall.png"), draw(wall))
    write_png(os.path.join(SPRITES, "Hit.png"), draw(star(8, 0.35, (255, 220, 60))))
    write_png(os.path.join(SPRITES, "Death.png"), draw(star(5, 0.5, (255, 70, 40))))
    write_png(os.path.join(SPRITES, "Cover.png"), draw(cover))
    write_wav(os.path.join(SOUNDS, "BulletCast.wav"), 0.12, lambda t, k: math.sin(2 * math.pi * (900 - 500 * k) * t) * (1 - k))
    write_wav(os.path.join(SOUNDS, "BlockCast.wav"), 0.18, lambda t, k: math.sin(2 * math.pi * 220 * t) * (1 - k) ** 2)
    write_wav(os.path.join(SOUNDS, "UnitHit.wav"), 0.15, lambda t, k: (0.6 * noise(t) + 0.4 * math.sin(2 * math.pi * 330 * t)) * (1 - k))
    write_wav(os.path.join(SOUNDS, "OtherHit.wav"), 0.1, lambda t, k: noise(t) * (1 - k) ** 2)
    write_wav(os.path.join(SOUNDS, "UnitDeath.wav"), 0.6, lambda t, k: (0.5 * noise(t) + 0.5 * math.sin(2 * math.pi * (200 - 150 * k) * t)) * (1 - k))
    write_wav(os.path.join(SOUNDS, "OtherDeath.wav"), 0.3, lambda t, k: noise(t) * (1 - k) ** 3)


if __name__ == "__main__":
    main()
