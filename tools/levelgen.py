#!/usr/bin/env python3
"""Writes src/Content/Levels/levels.txt, the level catalogue (95 levels), deterministically.

Run from the repository root:  python3 tools/levelgen.py
The output is what is checked in; edit this script, run it, and review the diff of levels.txt.

Stage space: the thrower's hand is at (0, 1.82, 0), the throw runs along +z, and the catcher's catch zone is at
(x, 1.4, length). "On the line" means on the straight flight from the hand to the zone. A bent throw (the stroke
bowed sideways by b x screen width) strays about 1.4 x distance x B(t) x b from the line, B(0.5) ~ 0.73.

Cards: the thrower starts with 6. Cards from a pickup reach the formation only once the card stops (at the catch),
so they count from the next stage on. An obstacle on the line is cut when the formation holds 10 or more (losing
10 when it holds more than 10); with fewer the throw fails. The generator keeps a lower bound of the cards held and
only puts a cuttable obstacle on the line when that bound is at least 10.
"""
import random

FOUR = {23, 29, 35, 41, 47, 53, 59, 65, 71, 77, 95}
HAND, CATCH = 1.82, 1.4
FINALE = 3 * 0.4 + 0.85  # the finale's catch point: above a pile three boxes high


def f(v):
    s = f"{v:.2f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


def on_line(cx, length, t, dy=0.0, to=CATCH):
    return (cx * t, HAND + (to - HAND) * t + dy, length * t)


def bend_x(length, t, b):
    # Quartic Bezier through (0, .707b, b, .707b, 0) times 14 x flight time (length / 10).
    w = [(1 - t) ** 4, 4 * t * (1 - t) ** 3, 6 * t * t * (1 - t) ** 2, 4 * t ** 3 * (1 - t), t ** 4]
    x = w[1] * 0.707 * b + w[2] * b + w[3] * 0.707 * b
    return 1.4 * length * x


def el(kind, p, **kw):
    args = "".join(f",{k}={v}" for k, v in kw.items())
    return f"{kind}({f(p[0])},{f(p[1])},{f(p[2])}{args})"


class Level:
    def __init__(self, n, title):
        self.n, self.title = n, title
        self.lines = []

    def stage(self, length, cx, elements):
        self.lines.append(f"stage {f(length)} x={f(cx)} : " + " ".join(elements))

    def finale(self, length, cx, pile, size, elements):
        self.lines.append(f"finale {f(length)} x={f(cx)} {pile} {size} : " + " ".join(elements))

    def text(self):
        return "\n".join([f'level {self.n} "{self.title}"'] + self.lines)


def scenery(rng, length):
    out = []
    for _ in range(rng.randint(2, 4)):
        side = rng.choice((-1, 1))
        out.append(el(rng.choice(("tree", "rock", "cone")), (side * rng.uniform(3.2, 6.0), 0, rng.uniform(1, length))))
    return out


def tutorials():
    a = Level(1, "first throws")
    a.stage(12, 0, [el("target", on_line(0, 12, 0.5)), el("tree", (-3.5, 0, 6)), el("tree", (3.8, 0, 9))])
    a.stage(12, 1, [el("coin", on_line(1, 12, 0.4)), el("coin", on_line(1, 12, 0.6)), el("rock", (4, 0, 5))])
    a.stage(13, -1, [el("target", on_line(-1, 13, 0.45)), el("target", on_line(-1, 13, 0.7)), el("cone", (-3.6, 0, 8))])
    a.finale(14, 0, "burst", "5x3x3", [el("coin", on_line(0, 14, 0.5, to=FINALE)), el("tree", (4, 0, 7))])

    b = Level(2, "coins on the way")
    b.stage(13, 0, [el("coin", on_line(0, 13, t)) for t in (0.3, 0.45, 0.6)] + [el("tree", (3.6, 0, 7))])
    b.stage(13, 1.5, [el("target", on_line(1.5, 13, 0.5)), el("rock", (-3.5, 0, 6))])
    b.stage(14, -1, [el("coin", on_line(-1, 14, t)) for t in (0.35, 0.55)] + [el("target", on_line(-1, 14, 0.75))])
    b.finale(14, 0.5, "wave", "6x3x3", [el("cone", (-3.5, 0, 9))])

    c = Level(3, "more cards")
    c.stage(13, 0, [el("ball", on_line(0, 13, 0.5), cards=4), el("tree", (-3.8, 0, 8))])
    c.stage(14, 1, [el("ball", on_line(1, 14, 0.45), cards=4), el("coin", on_line(1, 14, 0.7))])
    c.stage(14, -1, [el("target", on_line(-1, 14, 0.5)), el("rock", (3.6, 0, 9))])
    c.finale(15, 0, "burst", "6x4x3", [el("coin", on_line(0, 15, 0.5, to=FINALE))])
    return [a, b, c]


def gallery(n, rng):
    lv = Level(n, "gallery")
    stages = 4 if n in FOUR else 3
    slots = [(-2.6, 11.0), (0.0, 12.5), (2.6, 11.0), (-1.3, 14.5), (1.3, 14.5)]
    rng.shuffle(slots)
    for k in range(stages + 1):
        x, z = slots[k % len(slots)]
        kind = "atm" if (k + n // 6) % 2 == 1 else "box"
        y = 0.75 if kind == "atm" else 0.45 + rng.choice((0.0, 0.5))
        pieces = [el(kind, (x, y, z), aim=1)]
        if k < 3:
            pieces.append(el("target", (x + rng.choice((-1.2, 1.2)), 2.6, z + 1.5)))
        pieces += [el(rng.choice(("tree", "rock")), (rng.choice((-1, 1)) * rng.uniform(4.5, 6.5), 0, rng.uniform(6, 16)))]
        side = -5.0 if k % 2 == 0 else 5.0
        if k < stages:
            lv.stage(17, side, pieces)
        else:
            lv.finale(18, side * 0.4, "burst" if n % 12 == 0 else "wave", "4x2x2", pieces)
    return lv


# Moving obstacles introduced mode by mode: level -> (mode, range, speed)
MOVERS = {19: (0, 3.0, 1), 20: (1, 3.0, 2), 21: (2, 2.5, 1), 22: (3, 0.0, 6), 23: (4, 0.0, 40), 25: (5, 3.0, 2), 26: (6, 3.0, 2)}


def regular(n, rng):
    lv = Level(n, "")
    relay = 4 if n in FOUR else 3
    cards = 6          # a lower bound of the formation at the start of the stage
    features = []
    for k in range(relay + 1):
        last = k == relay
        length = min(20.0, 12.0 + n * 0.06 + rng.uniform(0, 2.5)) if not last else 15.0
        cx = 0.0 if last else rng.choice((-2.0, -1.0, 1.0, 2.0)) * (0.5 if n < 10 else 1.0)
        els = []
        gained = 0
        sure = 0  # cards from the pickup next to the thrower, collected by bent throws too

        def line(t, dy=0.0):
            return on_line(cx, length, t, dy, FINALE if last else CATCH)

        # Collectables on the line: confetti, coins, and pickups so formations can cut later.
        els.append(el("coin", line(0.25)))
        if n >= 4:
            els.append(el("target", line(0.4)))
        if n >= 7 and not last:
            cards_in = rng.choice((3, 4, 5)) if n < 19 else rng.choice((4, 5, 6))
            els.append(el("ball", line(0.15), cards=cards_in))
            gained += cards_in
        if k == relay - 1 and cards + gained < 12:
            # Enough cards for the finale's blast to reach the pile (it must outgrow the card's own sweep).
            extra = min(8, 12 - cards - gained + 2)
            els.append(el("ball", line(0.1), cards=extra))
            gained += extra
            sure = extra
        if 13 <= n <= 17:
            els.append(el("torch", line(0.55)))
            features.append("torches")

        obstacle_t = 0.7
        bend_stage = False
        # Cuts happen before the last relay stage, so the cards gathered there all reach the finale.
        can_cut = cards >= 10 and k < relay - 1
        if not last:
            if n >= 8 and n < 19 and k >= 1:
                # Static walls: on the line when the formation can cut them, else beside it.
                if can_cut:
                    els.append(el("wall", (line(obstacle_t)[0], 0, line(obstacle_t)[2]), w=1.4, h=2.6))
                    cards -= 10  # cards that arrived in flight may make it more than 10 at the cut
                    features.append("walls")
                else:
                    side = rng.choice((-1, 1))
                    els.append(el("wall", (line(obstacle_t)[0] + side * 2.6, 0, line(obstacle_t)[2]), w=1.2, h=2.6))
            elif n in MOVERS and k >= 1:
                mode, rng_x, speed = MOVERS[n]
                p = line(0.65)
                if not can_cut:
                    # Too few cards to cut it yet: it moves beside the line, in the way of bent throws.
                    p = (p[0] + rng.choice((-1, 1)) * 3.4, p[1], p[2])
                if mode == 4:
                    els.append(el("pendulum", (p[0], 2.2, p[2]), swing=60, speed=speed, arm=1.6))
                elif mode == 3:
                    els.append(el("move", (p[0], 1.9, p[2]), mode=3, range=0, speed=speed, w=3.0, h=0.3))
                else:
                    els.append(el("move", (p[0] - rng_x * 0.5, 1.9, p[2]), mode=mode, range=f(rng_x), speed=speed, w=1.0, h=1.2))
                features.append(f"moving mode {mode}")
                if p[0] == line(0.65)[0]:
                    cards -= 10
            elif 27 <= n <= 36 and k >= 1:
                els.append(el("slice", line(0.6, -0.1)))
                features.append("sliceable targets")
            elif n >= 37 and 1 <= k < relay - 1 and rng.random() < min(0.9, 0.4 + n * 0.006):
                # An animated figure on the line: bend around it, or cut through it with 10 cards and lose them.
                bend_stage = True
                els.append(el("ppp", (line(0.55)[0], 0, line(0.55)[2])))
                features.append("animated figures")
            elif n >= 37 and k >= 1 and can_cut:
                kind = rng.choice(("wall", "move", "slice"))
                p = line(0.65)
                if kind == "wall":
                    els.append(el("wall", (p[0], 0, p[2]), w=1.4, h=2.6))
                    cards -= 10  # cards that arrived in flight may make it more than 10 at the cut
                elif kind == "move":
                    mode = rng.choice((0, 1, 2, 5, 6))
                    els.append(el("move", (p[0] - 1.5, 1.9, p[2]), mode=mode, range=3, speed=rng.choice((1, 2)), w=1.0, h=1.2))
                    cards -= 10
                else:
                    els.append(el("slice", line(0.6, -0.1)))
            if n >= 30 and not bend_stage:
                # Side walls that narrow the room for bent throws as the levels go on.
                gap = max(1.9, 3.2 - (n - 30) * 0.02)
                p = line(0.5)
                els.append(el("wall", (p[0] - gap, 0, p[2]), w=0.8, h=2.4))
                if n >= 60:
                    els.append(el("wall", (p[0] + gap, 0, p[2]), w=0.8, h=2.4))
        if bend_stage:
            # A bent throw collects only the pickup next to the thrower; a straight one cuts the figure.
            gained = min(gained - 10, sure) if cards >= 10 else sure
        cards += gained
        els += scenery(rng, length)
        if last:
            pile = "burst" if n % 2 == 0 else "wave"
            w = 5 + min(3, n // 25)
            lv.finale(length, cx, pile, f"{w}x{3 + n % 2}x3", els)
        else:
            lv.stage(length, cx, els)
    lv.title = ", ".join(dict.fromkeys(features)) or ("targets and coins" if n < 7 else "pickups")
    return lv


def main():
    out = ["# The level catalogue, written by tools/levelgen.py (edit the generator, then run it).",
           "# level N \"title\" / stage <length> x=<catcher x> : kind(x,y,z,key=val) ... /",
           "# finale <length> x=<x> burst|wave WxDxH : ...   Positions are (x, y, z) in stage space.", ""]
    levels = tutorials()
    for n in range(4, 96):
        rng = random.Random(1000 + n)
        levels.append(gallery(n, rng) if n % 6 == 0 else regular(n, rng))
    for lv in levels:
        out.append(lv.text())
        out.append("")
    with open("src/Content/Levels/levels.txt", "w", encoding="utf-8", newline="\n") as fh:
        fh.write("\n".join(out))


if __name__ == "__main__":
    main()
