#!/usr/bin/env python3
"""Draws the HUD pictures (content/pictures/hud_*.png), the window icon (app_icon_*.png) and the packages' icons
(packaging/icons: a PNG per size, checkpoint.ico for Windows, checkpoint.icns for macOS) from simple shapes.

Run from the repository root: python3 tools/gen_pictures.py content
It rewrites the pictures it draws (the hud_* and app_icon_* files, everything in packaging/icons); hand edits to those
files are lost, so change the shapes here instead. The other pictures in content/pictures are hand-made (content/pictures/README.md lists them).
Only the standard library is needed. Shapes are signed distance fields with a one-pixel soft edge,
so the pictures come out anti-aliased at their natural size (which is their size in canvas units).
"""
import math
import os
import struct
import zlib

import sys

OUT = os.path.join(sys.argv[1] if len(sys.argv) > 1 else "content", "pictures")
# the icons of the packages sit beside the repository's tools, wherever the content goes
ICONS = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "packaging", "icons")


def rgba(hex_colour, alpha=1.0):
    h = hex_colour.lstrip("#")
    return (int(h[0:2], 16) / 255, int(h[2:4], 16) / 255, int(h[4:6], 16) / 255, alpha)


class Picture:
    def __init__(self, width, height):
        self.w, self.h = width, height
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(width * height)]

    def shape(self, sdf, colour, box=None):
        """Fills where sdf(x, y) < 0; x, y in pixels from the top-left, pixel centres at +0.5."""
        x0, y0, x1, y1 = box or (0, 0, self.w, self.h)
        x0, y0 = max(0, int(x0) - 1), max(0, int(y0) - 1)
        x1, y1 = min(self.w, int(math.ceil(x1)) + 1), min(self.h, int(math.ceil(y1)) + 1)
        r, g, b, a = colour
        for y in range(y0, y1):
            for x in range(x0, x1):
                cover = min(1.0, max(0.0, 0.5 - sdf(x + 0.5, y + 0.5))) * a
                if cover <= 0:
                    continue
                p = self.px[y * self.w + x]
                out_a = cover + p[3] * (1 - cover)
                if out_a <= 0:
                    continue
                for i, c in enumerate((r, g, b)):
                    p[i] = (c * cover + p[i] * p[3] * (1 - cover)) / out_a
                p[3] = out_a

    def save(self, name):
        os.makedirs(OUT, exist_ok=True)
        with open(os.path.join(OUT, name + ".png"), "wb") as f:
            f.write(self.png())

    def png(self):
        raw = bytearray()
        for y in range(self.h):
            raw.append(0)
            for x in range(self.w):
                p = self.px[y * self.w + x]
                raw.extend(int(round(max(0.0, min(1.0, v)) * 255)) for v in p)

        def chunk(kind, data):
            body = kind + data
            return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

        png = b"\x89PNG\r\n\x1a\n"
        png += chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
        png += chunk(b"IEND", b"")
        return png


# ---- signed distance fields ----

def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ring(cx, cy, r, width):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - width / 2


def rounded_box(x0, y0, x1, y1, radius):
    cx, cy, hx, hy = (x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2 - radius, (y1 - y0) / 2 - radius

    def sdf(x, y):
        qx, qy = abs(x - cx) - hx, abs(y - cy) - hy
        outside = math.hypot(max(qx, 0), max(qy, 0))
        return outside + min(max(qx, qy), 0) - radius

    return sdf


def capsule(ax, ay, bx, by, r):
    def sdf(x, y):
        px, py, dx, dy = x - ax, y - ay, bx - ax, by - ay
        t = max(0.0, min(1.0, (px * dx + py * dy) / (dx * dx + dy * dy)))
        return math.hypot(px - dx * t, py - dy * t) - r

    return sdf


def polygon(points):
    def sdf(x, y):
        d = float("inf")
        inside = False
        n = len(points)
        for i in range(n):
            ax, ay = points[i]
            bx, by = points[(i + 1) % n]
            dx, dy = bx - ax, by - ay
            t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
            d = min(d, math.hypot(x - ax - dx * t, y - ay - dy * t))
            if (ay > y) != (by > y) and x < ax + (y - ay) * dx / dy:
                inside = not inside
        return -d if inside else d

    return sdf


def arc(cx, cy, r, width, start_deg, end_deg):
    """A ring between two angles (degrees, counterclockwise from +x with y up on screen)."""
    def sdf(x, y):
        ang = math.degrees(math.atan2(cy - y, x - cx)) % 360
        s, e = start_deg % 360, end_deg % 360
        within = s <= ang <= e if s <= e else (ang >= s or ang <= e)
        if within:
            return abs(math.hypot(x - cx, y - cy) - r) - width / 2
        ends = []
        for a in (s, e):
            ex, ey = cx + r * math.cos(math.radians(a)), cy - r * math.sin(math.radians(a))
            ends.append(math.hypot(x - ex, y - ey) - width / 2)
        return min(ends)

    return sdf


def union(*sdfs):
    return lambda x, y: min(f(x, y) for f in sdfs)


def subtract(a, b):
    return lambda x, y: max(a(x, y), -b(x, y))


def star(cx, cy, outer, inner, points=5, turn=-90):
    pts = []
    for i in range(points * 2):
        r = outer if i % 2 == 0 else inner
        a = math.radians(turn + i * 180 / points)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return polygon(pts)


# ---- colours ----

GOLD = rgba("#FFC83D")
GOLD_DARK = rgba("#C98A12")
GOLD_LIGHT = rgba("#FFE38A")
GREEN = rgba("#3FBF5A")
GREEN_DARK = rgba("#238A3A")
GREY = rgba("#9AA3AD")
GREY_DARK = rgba("#5F6870")
WHITE = rgba("#FFFFFF")
INK = rgba("#263238")
RED = rgba("#E53935")
BLUE = rgba("#2F7DE1")
BLUE_DARK = rgba("#1D5AAE")


def coin():
    p = Picture(48, 48)
    p.shape(circle(24, 25.5, 22), GOLD_DARK)
    p.shape(circle(24, 24, 22), GOLD)
    p.shape(ring(24, 24, 16.5, 2.2), GOLD_DARK)
    p.shape(star(24, 24.5, 11, 4.6), GOLD_DARK)
    p.shape(arc(24, 24, 19.5, 2.2, 100, 170), GOLD_LIGHT)
    p.save("hud_coin")


def plate():
    p = Picture(200, 56)
    p.shape(rounded_box(0, 0, 200, 56, 24), rgba("#10202C", 0.78))
    p.shape(subtract(rounded_box(1, 1, 199, 55, 23), rounded_box(3.5, 3.5, 196.5, 52.5, 20.5)), rgba("#FFFFFF", 0.35))
    p.save("hud_plate")


def hand():
    p = Picture(96, 96)
    outline, skin = INK, rgba("#FFE0C2")
    parts = [
        ("finger", lambda g: capsule(40, 12, 40, 50, 8 + g)),
        ("palm", lambda g: rounded_box(26 - g, 40 - g, 74 + g, 88 + g, 14 + g)),
        ("thumb", lambda g: capsule(28, 62, 16, 48, 7 + g)),
    ]
    for _, make in parts:
        p.shape(make(3), outline)
    for _, make in parts:
        p.shape(make(0), skin)
    for x in (52, 63):
        p.shape(capsule(x, 44, x, 54, 0.9), rgba("#D7A985"))
    p.shape(rounded_box(34, 14, 46, 22, 4), rgba("#FFFFFF", 0.8))
    p.save("hud_hand")


def toggle(name, on, icon):
    p = Picture(64, 64)
    base, rim = (GREEN, GREEN_DARK) if on else (GREY, GREY_DARK)
    p.shape(rounded_box(2, 4, 62, 62, 14), rim)
    p.shape(rounded_box(2, 2, 62, 59, 14), base)
    icon(p)
    if not on:
        p.shape(capsule(15, 15, 49, 47, 3.2), RED)
    p.save(name)


def phone(p):
    p.shape(rounded_box(23, 14, 41, 48, 4), WHITE)
    p.shape(rounded_box(26, 18, 38, 41, 1.5), rgba("#7FD18E"))
    for side in (-1, 1):
        p.shape(arc(32, 31, 16, 2.6, 90 - 90 * side - 30, 90 - 90 * side + 30), WHITE)


def speaker(p):
    p.shape(polygon([(14, 25), (22, 25), (32, 16), (32, 46), (22, 37), (14, 37)]), WHITE)
    p.shape(arc(33, 31, 7, 2.6, -45, 45), WHITE)
    p.shape(arc(33, 31, 13, 2.6, -45, 45), WHITE)


def settings():
    p = Picture(56, 56)
    p.shape(circle(28, 29.5, 26), BLUE_DARK)
    p.shape(circle(28, 28, 26), BLUE)
    teeth = [capsule(28 + 11 * math.cos(math.radians(a)), 28 + 11 * math.sin(math.radians(a)),
                     28 + 16 * math.cos(math.radians(a)), 28 + 16 * math.sin(math.radians(a)), 3.4)
             for a in range(0, 360, 45)]
    p.shape(subtract(union(circle(28, 28, 12.5), *teeth), circle(28, 28, 5.5)), WHITE)
    p.save("hud_button_settings")


def panel():
    p = Picture(220, 170)
    # opaque: the panel opens over the checklist, whose captions must not show through
    p.shape(rounded_box(0, 0, 220, 170, 18), rgba("#1B2B38"))
    p.shape(subtract(rounded_box(1, 1, 219, 169, 17), rounded_box(4, 4, 216, 166, 14)), rgba("#FFFFFF", 0.3))
    p.save("hud_panel")


def win():
    p = Picture(260, 196)
    # ribbon tails, a badge with a check mark, stars around it
    p.shape(polygon([(88, 120), (60, 186), (86, 176), (100, 196), (120, 132)]), rgba("#D84343"))
    p.shape(polygon([(172, 120), (200, 186), (174, 176), (160, 196), (140, 132)]), rgba("#D84343"))
    p.shape(circle(130, 88, 78), GOLD_DARK)
    p.shape(circle(130, 84, 78), GOLD)
    p.shape(circle(130, 84, 62), GREEN_DARK)
    p.shape(circle(130, 82, 60), GREEN)
    p.shape(union(capsule(100, 84, 122, 106, 8), capsule(122, 106, 162, 62, 8)), WHITE)
    for cx, cy, r in ((26, 46, 16), (234, 46, 16), (40, 120, 10), (220, 120, 10)):
        p.shape(star(cx, cy, r, r * 0.45), GOLD_LIGHT)
    p.save("hud_win")


def button(name, w, h, face, rim):
    p = Picture(w, h)
    p.shape(rounded_box(0, 4, w, h, h * 0.4), rim)
    p.shape(rounded_box(0, 0, w, h - 5, h * 0.4), face)
    p.shape(rounded_box(10, 5, w - 10, h * 0.38, h * 0.2), rgba("#FFFFFF", 0.22))
    p.save(name)


def ad_badge():
    p = Picture(64, 64)
    p.shape(rounded_box(2, 10, 62, 56, 10), INK)
    p.shape(rounded_box(5, 13, 59, 53, 8), rgba("#455A64"))
    p.shape(polygon([(25, 22), (45, 33), (25, 44)]), WHITE)
    p.save("hud_icon_ad")


def round_button(name, draw):
    p = Picture(60, 60)
    p.shape(circle(30, 31.5, 28), BLUE_DARK)
    p.shape(circle(30, 30, 28), BLUE)
    draw(p)
    p.save(name)


def restart_arrow(p):
    p.shape(arc(30, 30, 14, 5, 60, 360), WHITE)
    p.shape(polygon([(32, 9), (44, 16), (33, 25)]), WHITE)


def next_arrow(p):
    p.shape(polygon([(22, 16), (42, 30), (22, 44)]), WHITE)


def prev_arrow(p):
    p.shape(polygon([(38, 16), (18, 30), (38, 44)]), WHITE)


def day(name, face, rim):
    p = Picture(32, 32)
    p.shape(circle(16, 17, 14), rim)
    p.shape(circle(16, 16, 14), face)
    p.shape(circle(16, 16, 6), rgba("#FFFFFF", 0.55))
    p.save(name)


def week_bar():
    p = Picture(460, 130)
    p.shape(rounded_box(0, 0, 460, 130, 22), rgba("#10202C", 0.8))
    p.shape(rounded_box(112, 76, 348, 84, 4), rgba("#FFFFFF", 0.25))
    p.save("hud_weekbar")


def app_icon(size):
    """The window and taskbar icon: a striped checkpoint barrier across a blue tile, the green check badge over it.

    Drawn on a 128-unit grid scaled to the size, so each size gets its own anti-aliased edges."""
    k = size / 128
    p = Picture(size, size)
    p.shape(rounded_box(4 * k, 6 * k, 124 * k, 126 * k, 26 * k), BLUE_DARK)
    p.shape(rounded_box(4 * k, 2 * k, 124 * k, 122 * k, 26 * k), BLUE)
    # the barrier: a post on the left, an arm of red and white bands
    p.shape(rounded_box(14 * k, 58 * k, 28 * k, 112 * k, 4 * k), GREY_DARK)
    arm = rounded_box(14 * k, 50 * k, 114 * k, 66 * k, 8 * k)
    p.shape(arm, WHITE)
    for x in (30, 58, 86):
        band = polygon([(x * k, 50 * k), ((x + 14) * k, 50 * k), ((x + 10) * k, 66 * k), ((x - 4) * k, 66 * k)])
        p.shape(lambda px, py, band=band: max(band(px, py), arm(px, py)), RED)
    # the check badge, as on the result screen
    p.shape(circle(84 * k, 90 * k, 28 * k), GOLD_DARK)
    p.shape(circle(84 * k, 88 * k, 28 * k), GOLD)
    p.shape(circle(84 * k, 88 * k, 21 * k), GREEN)
    p.shape(union(capsule(73 * k, 89 * k, 81 * k, 97 * k, 3.6 * k), capsule(81 * k, 97 * k, 96 * k, 79 * k, 3.6 * k)), WHITE)
    return p


# sizes of the packages' icon: the Linux menus' standard sizes, the Windows icon's, and macOS's up to 512
PACKAGE_ICON_SIZES = (16, 24, 32, 48, 64, 128, 256, 512)
# Windows picks from these for Explorer, the taskbar and the title bar; 256 is its largest view
ICO_SIZES = (16, 24, 32, 48, 64, 128, 256)
# macOS's icon types that hold a PNG, with the pixel size each holds (the @2x types double their point size)
ICNS_TYPES = (("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
              ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512))


def write_bytes(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def package_icons():
    """The icon of the packages: checkpoint-SIZE.png for the Linux menus, checkpoint.ico and checkpoint.icns."""
    pngs = {size: app_icon(size).png() for size in PACKAGE_ICON_SIZES}
    for size, png in pngs.items():
        write_bytes(os.path.join(ICONS, f"checkpoint-{size}.png"), png)
    # an .ico: a directory of entries, each a PNG (a size of 256 is written as 0)
    ico = struct.pack("<HHH", 0, 1, len(ICO_SIZES))
    offset = 6 + 16 * len(ICO_SIZES)
    for size in ICO_SIZES:
        ico += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(pngs[size]), offset)
        offset += len(pngs[size])
    ico += b"".join(pngs[size] for size in ICO_SIZES)
    write_bytes(os.path.join(ICONS, "checkpoint.ico"), ico)
    # an .icns: "icns" and the file's length, then per entry its type, its length with the header and the PNG
    body = b"".join(kind.encode("ascii") + struct.pack(">I", 8 + len(pngs[size])) + pngs[size] for kind, size in ICNS_TYPES)
    write_bytes(os.path.join(ICONS, "checkpoint.icns"), b"icns" + struct.pack(">I", 8 + len(body)) + body)


# ---- the evidence tray: one small picture per kind of contraband, on a light tile ----

def seized(name, draw):
    p = Picture(48, 48)
    p.shape(rounded_box(1, 2, 47, 48, 10), rgba("#0E1A24", 0.55))
    p.shape(rounded_box(1, 0, 47, 46, 10), rgba("#F4F1EA"))
    draw(p)
    p.save("hud_seized_" + name)


def seized_cash(p):
    p.shape(rounded_box(7, 15, 41, 33, 3), rgba("#2E7D32"))
    p.shape(rounded_box(9, 17, 39, 31, 2), rgba("#66BB6A"))
    p.shape(circle(24, 24, 5), rgba("#2E7D32"))
    p.shape(rounded_box(14, 20, 34, 22, 1), rgba("#C8E6C9", 0.8))


def seized_powder(p):
    p.shape(rounded_box(9, 18, 39, 38, 6), rgba("#ECEFF1"))
    p.shape(subtract(rounded_box(9, 18, 39, 38, 6), rounded_box(11, 20, 37, 36, 5)), rgba("#90A4AE"))
    p.shape(capsule(16, 18, 32, 18, 3), rgba("#B0BEC5"))
    p.shape(polygon([(20, 10), (28, 10), (30, 18), (18, 18)]), rgba("#B0BEC5"))


def seized_pistol(p):
    p.shape(rounded_box(8, 14, 40, 22, 2), rgba("#37474F"))
    p.shape(polygon([(12, 21), (22, 21), (20, 36), (11, 36)]), rgba("#4E342E"))
    p.shape(arc(25, 24, 4, 2, 180, 360), rgba("#37474F"))
    p.shape(rounded_box(34, 12, 37, 15, 1), rgba("#37474F"))


def seized_pills(p):
    p.shape(rounded_box(16, 16, 32, 39, 4), rgba("#FB8C00"))
    p.shape(rounded_box(15, 10, 33, 17, 2), WHITE)
    p.shape(subtract(rounded_box(15, 10, 33, 17, 2), rounded_box(16, 11, 32, 16, 2)), GREY_DARK)
    p.shape(rounded_box(18, 22, 30, 31, 1), rgba("#FFF3E0"))


def seized_cigarettes(p):
    p.shape(rounded_box(13, 10, 35, 39, 2), rgba("#C62828"))
    p.shape(rounded_box(13, 10, 35, 18, 2), WHITE)
    for x in (17, 22, 27):
        p.shape(rounded_box(x, 6, x + 4, 12, 1), rgba("#FFCC80"))
    p.shape(rounded_box(17, 24, 31, 30, 1), rgba("#FFEBEE", 0.8))


def seized_bottle(p):
    p.shape(rounded_box(18, 18, 30, 41, 4), rgba("#2E7D32"))
    p.shape(rounded_box(21, 8, 27, 19, 1), rgba("#2E7D32"))
    p.shape(rounded_box(21, 5, 27, 9, 1), rgba("#6D4C41"))
    p.shape(rounded_box(19, 25, 29, 33, 1), rgba("#FFF8E1"))


def seized_unknown(p):
    p.shape(rounded_box(12, 14, 36, 36, 3), rgba("#A1887F"))
    p.shape(rounded_box(12, 14, 36, 19, 2), rgba("#8D6E63"))


def badge():
    """A red dot with a white rim: the documents button's sign that this car's papers wait for a verdict."""
    p = Picture(22, 22)
    p.shape(circle(11, 11, 10.5), WHITE)
    p.shape(circle(11, 11, 8), RED)
    p.save("hud_badge")


def imprint(name, colour):
    """The frame of a stamp's imprint on the paper: a double rounded border."""
    p = Picture(200, 64)
    p.shape(subtract(rounded_box(2, 2, 198, 62, 10), rounded_box(6, 6, 194, 58, 7)), colour)
    p.shape(subtract(rounded_box(9, 9, 191, 55, 5), rounded_box(11, 11, 189, 53, 4)), colour)
    p.save(name)


def main():
    for size in (128, 64, 32):
        app_icon(size).save(f"app_icon_{size}")
    package_icons()
    coin()
    plate()
    hand()
    toggle("hud_vibro_on", True, phone)
    toggle("hud_vibro_off", False, phone)
    toggle("hud_sound_on", True, speaker)
    toggle("hud_sound_off", False, speaker)
    settings()
    panel()
    win()
    button("hud_button_green", 230, 66, GREEN, GREEN_DARK)
    button("hud_button_gold", 280, 76, GOLD, GOLD_DARK)
    ad_badge()
    round_button("hud_button_restart", restart_arrow)
    round_button("hud_button_next", next_arrow)
    round_button("hud_button_prev", prev_arrow)
    day("hud_day_white", rgba("#ECEFF1"), rgba("#90A4AE"))
    day("hud_day_yellow", rgba("#FFD54F"), GOLD_DARK)
    day("hud_day_green", GREEN, GREEN_DARK)
    week_bar()
    for name, draw in (("cash", seized_cash), ("powder", seized_powder), ("pistol", seized_pistol),
                       ("pills", seized_pills), ("cigarettes", seized_cigarettes), ("bottle", seized_bottle),
                       ("unknown", seized_unknown)):
        seized(name, draw)
    badge()
    imprint("hud_imprint_approved", rgba("#2E7D32", 0.85))
    imprint("hud_imprint_denied", rgba("#C62828", 0.85))


if __name__ == "__main__":
    main()
