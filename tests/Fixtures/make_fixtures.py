#!/usr/bin/env python3
"""Writes the small content tree the asset and audio tests load (deterministic: same files on every run)."""
import json, math, os, struct, zlib

ROOT = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(ROOT, "Content")


def png(path, w, h, pixels):
    raw = b"".join(b"\x00" + bytes(pixels[y * w * 4:(y + 1) * w * 4]) for y in range(h))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def wav(path, seconds, notes, rate=22050):
    frames = int(seconds * rate)
    out = bytearray()
    for i in range(frames):
        t = i / rate
        env = min(1.0, t * 80) * math.exp(-t * 6 / seconds)
        s = sum(math.sin(2 * math.pi * f * t) for f in notes) / len(notes)
        out += struct.pack("<h", int(s * env * 12000))
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"RIFF" + struct.pack("<I", 36 + len(out)) + b"WAVEfmt " + struct.pack("<IHHIIHH", 16, 1, 1, rate, rate * 2, 2, 16)
                + b"data" + struct.pack("<I", len(out)) + out)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = [0.0] * (w * h * 4)

    def blend(self, x, y, rgb, a):
        if a <= 0 or not (0 <= x < self.w and 0 <= y < self.h):
            return
        i = (y * self.w + x) * 4
        da = self.px[i + 3]
        oa = a + da * (1 - a)
        for c in range(3):
            self.px[i + c] = (rgb[c] * a + self.px[i + c] * da * (1 - a)) / oa if oa > 0 else 0
        self.px[i + 3] = oa

    def shape(self, x0, y0, x1, y1, sdf, fill):
        """Fills where the signed distance sdf(x, y) < 0, with a one-pixel soft edge; fill(x, y) gives the colour."""
        for y in range(max(0, y0), min(self.h, y1)):
            for x in range(max(0, x0), min(self.w, x1)):
                d = sdf(x + 0.5, y + 0.5)
                a = max(0.0, min(1.0, 0.5 - d))
                if a > 0:
                    self.blend(x, y, fill(x + 0.5, y + 0.5), a)

    def bytes(self):
        return [max(0, min(255, int(round(v * 255)))) for v in self.px]


def rounded_box(cx, cy, hw, hh, r):
    def sdf(x, y):
        qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
    return sdf


def polygon(points):
    def sdf(x, y):
        d, inside = 1e9, False
        n = len(points)
        for i in range(n):
            (ax, ay), (bx, by) = points[i], points[(i + 1) % n]
            ex, ey = bx - ax, by - ay
            t = max(0, min(1, ((x - ax) * ex + (y - ay) * ey) / (ex * ex + ey * ey)))
            d = min(d, math.hypot(x - ax - ex * t, y - ay - ey * t))
            if (ay > y) != (by > y) and x < ax + (y - ay) * ex / ey:
                inside = not inside
        return -d if inside else d
    return sdf


def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def star(cx, cy, r1, r2, n=5):
    return polygon([(cx + (r1 if i % 2 == 0 else r2) * math.sin(math.pi * i / n), cy - (r1 if i % 2 == 0 else r2) * math.cos(math.pi * i / n)) for i in range(2 * n)])


def vertical(top, bottom, y0, y1):
    return lambda x, y: mix(top, bottom, max(0, min(1, (y - y0) / (y1 - y0))))


def tile(c, ox, oy, base, dark, emblem):
    s = 64
    c.shape(ox, oy, ox + s, oy + s, rounded_box(ox + 32, oy + 33, 29, 29, 12), lambda x, y: mix(dark, (0, 0, 0), 0.35))
    c.shape(ox, oy, ox + s, oy + s, rounded_box(ox + 32, oy + 31, 29, 29, 12), vertical(mix(base, (1, 1, 1), 0.25), dark, oy + 2, oy + 60))
    # a soft sheen over the upper half, fading out towards the middle of the tile
    face = rounded_box(ox + 32, oy + 31, 25, 25, 10)
    for y in range(oy, oy + 34):
        for x in range(ox, ox + s):
            d = face(x + 0.5, y + 0.5)
            if d < 0:
                c.blend(x, y, (1, 1, 1), min(1.0, -d) * 0.32 * (1 - (y - oy) / 34))
    c.shape(ox, oy, ox + s, oy + s, lambda x, y: emblem(x - 1, y - 2), lambda x, y: mix(dark, (0, 0, 0), 0.3))
    c.shape(ox, oy, ox + s, oy + s, emblem, lambda x, y: (1, 0.98, 0.92))


def atlas():
    c = Canvas(256, 160)
    tile(c, 0, 0, (0.36, 0.78, 0.32), (0.12, 0.42, 0.14), polygon([(32, 14), (48, 44), (32, 37), (16, 44)]))             # archer: arrow head
    tile(c, 64, 0, (0.92, 0.30, 0.26), (0.50, 0.08, 0.10), polygon([(96, 13), (114, 32), (96, 51), (78, 32)]))          # berserker: diamond
    tile(c, 128, 0, (0.30, 0.52, 0.96), (0.10, 0.18, 0.55), circle(160, 32, 15))                                        # caster: orb
    tile(c, 192, 0, (0.98, 0.76, 0.22), (0.62, 0.36, 0.06), star(224, 33, 18, 8))                                       # saber: star
    # a 9-slice panel: dark wood frame, warm inner face
    c.shape(0, 64, 96, 160, rounded_box(48, 112, 46, 46, 18), vertical((0.55, 0.34, 0.20), (0.34, 0.19, 0.10), 66, 158))
    c.shape(0, 64, 96, 160, rounded_box(48, 112, 38, 38, 12), vertical((0.99, 0.93, 0.80), (0.93, 0.82, 0.64), 74, 150))
    c.shape(96, 64, 256, 160, rounded_box(176, 112, 76, 30, 30), vertical((1.0, 0.70, 0.25), (0.86, 0.40, 0.10), 82, 142))  # button
    c.shape(96, 64, 256, 160, rounded_box(176, 106, 66, 16, 16), lambda x, y: (1.0, 0.82, 0.45))
    png(os.path.join(CONTENT, "Sprites/Demo/Demo.png"), c.w, c.h, c.bytes())
    sprites = [
        {"name": "Tile_Archer", "x": 0, "y": 0, "w": 64, "h": 64, "pivotX": 0.5, "pivotY": 0.5, "border": [0, 0, 0, 0]},
        {"name": "Tile_Berserker", "x": 64, "y": 0, "w": 64, "h": 64, "pivotX": 0.5, "pivotY": 0.5, "border": [0, 0, 0, 0]},
        {"name": "Tile_Caster", "x": 128, "y": 0, "w": 64, "h": 64, "pivotX": 0.5, "pivotY": 0.5, "border": [0, 0, 0, 0]},
        {"name": "Tile_Saber", "x": 192, "y": 0, "w": 64, "h": 64, "pivotX": 0.5, "pivotY": 0.5, "border": [0, 0, 0, 0]},
        {"name": "Panel", "x": 0, "y": 64, "w": 96, "h": 96, "pivotX": 0.5, "pivotY": 0.5, "border": [28, 28, 28, 28]},
        {"name": "Button", "x": 96, "y": 80, "w": 160, "h": 64, "pivotX": 0.5, "pivotY": 0.5, "border": [32, 30, 32, 30]},
    ]
    with open(os.path.join(CONTENT, "Sprites/Demo/Demo.spriteatlas"), "w") as f:
        json.dump({"texture": "Demo.png", "sprites": sprites}, f, indent=2)


def backdrop():
    w, h = 360, 640
    px = []
    for y in range(h):
        for x in range(w):
            t = y / h
            sky = mix((0.36, 0.62, 0.95), (0.80, 0.91, 1.0), min(1.0, t / 0.64))
            hill = 0.64 + 0.04 * math.sin(x / w * math.pi * 2.2 + 0.6)
            grass = mix((0.44, 0.74, 0.32), (0.20, 0.46, 0.18), max(0.0, (t - 0.6) / 0.4))
            cover = max(0.0, min(1.0, (t - hill) * h + 0.5))   # soft one-pixel edge along the hill line
            col = mix(sky, grass, cover)
            px += [int(col[0] * 255), int(col[1] * 255), int(col[2] * 255), 255]
    png(os.path.join(CONTENT, "Textures/Demo/Backdrop.png"), w, h, px)


atlas()
backdrop()
wav(os.path.join(CONTENT, "Audios/2/2001.wav"), 0.25, [880, 1320])
wav(os.path.join(ROOT, "Audio/tone.wav"), 1.0, [440])
