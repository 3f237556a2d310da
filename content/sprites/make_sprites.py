#!/usr/bin/env python3
"""Draws the screens' sprites into content/sprites/ui/ as PNGs (run from anywhere: python3 make_sprites.py).

Shapes are signed distance fields sampled per pixel, so edges stay smooth; white shapes are meant to be
tinted by the UI, coloured ones (chest, glow) keep their colours. Only the standard library is used.
"""
import math, os, struct, zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "ui")


def png(path, w, h, pixels):
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        for x in range(w):
            r, g, b, a = pixels[y * w + x]
            raw += bytes((clamp8(r), clamp8(g), clamp8(b), clamp8(a)))
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def clamp8(v):
    return max(0, min(255, int(round(v * 255))))


def cover(d, aa):
    return max(0.0, min(1.0, 0.5 - d / aa))


def over(under, col, a):
    a *= col[3]
    oa = a + under[3] * (1 - a)
    if oa <= 0:
        return (0, 0, 0, 0)
    return tuple((col[i] * a + under[i] * under[3] * (1 - a)) / oa for i in range(3)) + (oa,)


def render(name, size, shade, h=None):
    w = size
    h = h or size
    pix = []
    for y in range(h):
        for x in range(w):
            px = (x + 0.5) / w * 2 - 1
            py = 1 - (y + 0.5) / h * 2
            pix.append(shade(px * (w / max(w, h)), py * (h / max(w, h))))
    png(os.path.join(OUT, name + ".png"), w, h, pix)
    print("wrote", name)


def rbox(px, py, hx, hy, r):
    qx, qy = abs(px) - hx + r, abs(py) - hy + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def seg(px, py, ax, ay, bx, by):
    pax, pay, bax, bay = px - ax, py - ay, bx - ax, by - ay
    t = max(0, min(1, (pax * bax + pay * bay) / (bax * bax + bay * bay)))
    return math.hypot(pax - bax * t, pay - bay * t)


def star(px, py, outer, inner):
    a = math.atan2(px, py)
    sector = math.tau / 5
    a = ((a % sector) + sector) % sector - sector / 2
    ln = math.hypot(px, py)
    qx, qy = math.sin(abs(a)) * ln, math.cos(a) * ln
    tx, ty = 0, outer
    vx, vy = math.sin(sector / 2) * inner, math.cos(sector / 2) * inner
    ex, ey = vx - tx, vy - ty
    wx, wy = qx - tx, qy - ty
    t = max(0, min(1, (wx * ex + wy * ey) / (ex * ex + ey * ey)))
    d = math.hypot(wx - ex * t, wy - ey * t)
    return d if ex * wy - ey * wx > 0 else -d


WHITE = (1, 1, 1, 1)
AA = 2.4 / 128


def glow(px, py):
    r = math.hypot(px, py)
    a = max(0.0, 1 - r) ** 2.2
    return (1, 1, 1, a)


def sparkle(px, py):
    # A four-pointed twinkle with a soft halo.
    ax, ay = abs(px), abs(py)
    arm = (ax ** 0.5 + ay ** 0.5) - 0.62
    core = cover(arm, 0.05)
    halo = max(0.0, 1 - math.hypot(px, py) / 0.6) ** 3 * 0.55
    return (1, 1, 1, max(core, halo))


def rays(px, py):
    r = math.hypot(px, py)
    a = math.atan2(py, px)
    n = 14
    band = math.cos(a * n)
    soft = max(0.0, band) ** 1.6
    fade = max(0.0, 1 - r) ** 1.3 * min(1.0, r * 5)
    return (1, 1, 1, soft * fade * 0.9)


def star_white(px, py):
    d = star(px, py * 1.0 + 0.04, 0.93, 0.46)
    return (1, 1, 1, cover(d, AA))


def ring_soft(px, py):
    r = math.hypot(px, py)
    a = max(0.0, 1 - abs(r - 0.78) / 0.2) ** 2
    return (1, 1, 1, a)


def icon_restart(px, py):
    r = math.hypot(px, py)
    ang = math.degrees(math.atan2(py, px)) % 360
    arc = abs(r - 0.55) - 0.13
    if 20 < ang < 75:
        arc = 1
    d = arc
    # Arrow head at the gap's start (pointing clockwise into the gap).
    hx, hy = 0.55 * math.cos(math.radians(78)), 0.55 * math.sin(math.radians(78))
    # Triangle by three half planes.
    p1 = (hx + 0.26, hy + 0.0)
    p2 = (hx - 0.06, hy + 0.3)
    p3 = (hx - 0.06, hy - 0.3)
    def edge(a, b):
        ex, ey = b[0] - a[0], b[1] - a[1]
        l = math.hypot(ex, ey)
        return ((px - a[0]) * ey - (py - a[1]) * ex) / l
    t = max(edge(p1, p2), edge(p2, p3), edge(p3, p1))
    d = min(d, t)
    return (1, 1, 1, cover(d, AA))


def icon_info(px, py):
    dot = math.hypot(px, py - 0.46) - 0.14
    bar = rbox(px, py + 0.12, 0.12, 0.36, 0.1)
    return (1, 1, 1, cover(min(dot, bar), AA))


def icon_play(px, py):
    p1, p2, p3 = (0.62, 0.0), (-0.42, 0.6), (-0.42, -0.6)
    def edge(a, b):
        ex, ey = b[0] - a[0], b[1] - a[1]
        l = math.hypot(ex, ey)
        return ((px - a[0]) * ey - (py - a[1]) * ex) / l
    t = max(edge(p1, p2), edge(p2, p3), edge(p3, p1)) - 0.08
    return (1, 1, 1, cover(t, AA))


def icon_shop(px, py):
    # A shopping cart: a basket wider at the top, a handle, two wheels.
    def edge(a, b):
        ex, ey = b[0] - a[0], b[1] - a[1]
        l = math.hypot(ex, ey)
        return ((px - a[0]) * ey - (py - a[1]) * ex) / l
    quad = [(-0.36, -0.2), (0.56, -0.2), (0.72, 0.42), (-0.5, 0.42)]
    basket = max(edge(quad[i], quad[(i + 1) % 4]) for i in range(4)) - 0.02
    handle = min(seg(px, py, -0.5, 0.42, -0.62, 0.62), seg(px, py, -0.62, 0.62, -0.86, 0.62)) - 0.08
    rail = seg(px, py, -0.38, -0.36, 0.58, -0.36) - 0.07
    post = seg(px, py, -0.36, -0.2, -0.4, -0.36) - 0.07
    wheels = min(math.hypot(px + 0.28, py + 0.6), math.hypot(px - 0.46, py + 0.6)) - 0.13
    d = min(basket, handle, rail, post, wheels)
    return (1, 1, 1, cover(d, AA))


def icon_wheel(px, py):
    r = math.hypot(px, py)
    rim = abs(r - 0.72) - 0.1
    a = math.atan2(py, px)
    spokes = min(seg(px, py, 0, 0, 0.7 * math.cos(a0), 0.7 * math.sin(a0)) for a0 in [k * math.pi / 3 for k in range(6)]) - 0.07
    hub = r - 0.17
    return (1, 1, 1, cover(min(rim, spokes, hub), AA))


def icon_bug(px, py):
    # A wrench: a round head with a notch and a handle.
    head = math.hypot(px + 0.32, py - 0.32) - 0.3
    notch = rbox((px + 0.42) * 0.7071 - (py - 0.42) * 0.7071, (px + 0.42) * 0.7071 + (py - 0.42) * 0.7071, 0.1, 0.3, 0.02)
    handle = seg(px, py, -0.2, 0.2, 0.55, -0.55) - 0.13
    d = max(min(head, handle), -notch)
    return (1, 1, 1, cover(d, AA))


def icon_home(px, py):
    roof = max(abs(px) * 0.8 + (py - 0.62) * 0.75, -(py - 0.05))
    base = rbox(px, py + 0.3, 0.48, 0.38, 0.06)
    door = rbox(px, py + 0.45, 0.14, 0.25, 0.05)
    d = max(min(roof, base), -door)
    return (1, 1, 1, cover(d, AA))


def chest_body(px, py):
    # Front of a wooden chest: planks, gold corners and bands, a gold lock plate. Drawn in 256 x 192.
    c = (0, 0, 0, 0)
    body = rbox(px, py, 0.92, 0.62, 0.12)
    c = over(c, (0.33, 0.16, 0.07, 1), cover(body - 0.035, AA))
    wood = (0.71, 0.42, 0.2, 1) if int((py + 1) * 7) % 2 == 0 else (0.64, 0.36, 0.17, 1)
    c = over(c, wood, cover(body, AA))
    shade = max(0.0, -py) * 0.35
    c = over(c, (0.25, 0.1, 0.03, 1), cover(body, AA) * shade)
    for bx in (-0.55, 0.55):
        band = rbox(px - bx, py, 0.11, 0.63, 0.03)
        c = over(c, (0.55, 0.33, 0.03, 1), cover(band - 0.02, AA))
        c = over(c, (1.0, 0.78, 0.2, 1), cover(band, AA))
        c = over(c, (1, 0.95, 0.6, 0.6), cover(rbox(px - bx + 0.04, py, 0.03, 0.55, 0.02), AA))
    plate = rbox(px, py - 0.18, 0.2, 0.26, 0.08)
    c = over(c, (0.55, 0.33, 0.03, 1), cover(plate - 0.025, AA))
    c = over(c, (1.0, 0.8, 0.22, 1), cover(plate, AA))
    hole = min(math.hypot(px, py - 0.24) - 0.06, rbox(px, py - 0.1, 0.03, 0.1, 0.02))
    c = over(c, (0.3, 0.14, 0.02, 1), cover(hole, AA))
    return c


def chest_lid(px, py):
    # The lid: a half barrel on top, same wood and gold bands.
    c = (0, 0, 0, 0)
    lid = max(rbox(px, py + 0.3, 0.92, 0.7, 0.5), -(py + 0.62))
    c = over(c, (0.33, 0.16, 0.07, 1), cover(lid - 0.035, AA))
    wood = (0.76, 0.46, 0.22, 1) if int((py + 1) * 6) % 2 == 0 else (0.69, 0.4, 0.19, 1)
    c = over(c, wood, cover(lid, AA))
    c = over(c, (1, 0.85, 0.6, 0.35), cover(rbox(px + 0.25, py - 0.2, 0.4, 0.07, 0.07), 0.06) * cover(lid + 0.05, AA))
    for bx in (-0.55, 0.55):
        band = max(rbox(px - bx, py + 0.3, 0.11, 0.72, 0.03), -(py + 0.62))
        c = over(c, (0.55, 0.33, 0.03, 1), cover(band - 0.02, AA) * cover(lid + 0.01, AA))
        c = over(c, (1.0, 0.78, 0.2, 1), cover(band, AA) * cover(lid + 0.03, AA))
    rim = rbox(px, py + 0.56, 0.94, 0.08, 0.05)
    c = over(c, (0.55, 0.33, 0.03, 1), cover(rim - 0.02, AA))
    c = over(c, (1.0, 0.78, 0.2, 1), cover(rim, AA))
    return c


def hand_point(px, py):
    # A hand pointing up with its index finger (the dig hint's finger): white with a dark outline, the tip at the top.
    finger = seg(px, py, -0.12, 0.05, -0.12, 0.78) - 0.15
    palm = rbox(px - 0.08, py + 0.38, 0.42, 0.36, 0.22)
    knuckles = min(seg(px, py, 0.1, -0.02, 0.1, 0.12) - 0.13, seg(px, py, 0.3, -0.06, 0.3, 0.06) - 0.12)
    thumb = seg(px, py, -0.34, -0.2, -0.5, 0.08) - 0.12
    wrist = rbox(px - 0.06, py + 0.82, 0.3, 0.14, 0.06)
    d = min(finger, palm, knuckles, thumb, wrist)
    c = (0, 0, 0, 0)
    c = over(c, (0.17, 0.13, 0.31, 1), cover(d - 0.06, AA))
    c = over(c, (1, 1, 1, 1), cover(d, AA))
    # A soft shade on the palm's lower side keeps it from reading as a flat cut-out.
    shade = cover(palm + 0.02, AA) * max(0.0, min(1.0, (-py - 0.3) * 2.0)) * 0.18
    c = over(c, (0.55, 0.5, 0.75, 1), shade)
    nail = rbox(px + 0.12, py - 0.68, 0.07, 0.07, 0.05)
    c = over(c, (0.88, 0.85, 0.95, 1), cover(nail, AA))
    return c


def vignette(px, py):
    # Dark at the top and bottom, clear in the middle (for the start page's backdrop).
    t = abs(py)
    a = max(0.0, (t - 0.25) / 0.75) ** 1.5
    return (1, 1, 1, a)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    render("glow", 128, glow)
    render("sparkle", 96, sparkle)
    render("rays", 384, rays)
    render("star_white", 128, star_white)
    render("ring_soft", 128, ring_soft)
    render("icon_restart", 128, icon_restart)
    render("icon_info", 128, icon_info)
    render("icon_play", 128, icon_play)
    render("icon_shop", 128, icon_shop)
    render("icon_wheel", 128, icon_wheel)
    render("icon_tools", 128, icon_bug)
    render("icon_home", 128, icon_home)
    render("chest_body", 256, chest_body, 192)
    render("chest_lid", 256, chest_lid, 160)
    render("vignette", 32, vignette, 128)
    render("hand_point", 128, hand_point)
