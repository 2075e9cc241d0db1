#!/usr/bin/env python3
"""Plays a first launch in the real window with the real mouse (xdotool), like a newcomer who only does what
the lesson's hint and hand show and, where no hint shows, only the obvious.

Run it under a display, e.g.
    xvfb-run -a -s "-screen 0 1280x1024x24" tools/newcomer-window.py src/LaneMerge.Desktop/bin/Release/net10.0/LaneMerge.Desktop

It starts the game on a fresh data folder (or --data-dir DIR) with --probes, and reads what the window shows
from that file a few times a second: the hint's text, where the hand is, which buttons are drawn and which are
greyed out, the "EMPTY LANE" markers. Then, after a person's reaction time (0.5-1 s, seeded):
  - a hint with a hand: it watches the hand for a moment; a hand that stays is a tap there, a hand that glides
    and jumps back is a drag along its path;
  - no hint: it presses the one lit main button (FIGHT, NEXT, RETRY, OK), buying a car first while a lane of its
    half is empty and the buy button is lit.
It never merges, moves cars or lays items unless the hand shows it. It stops when the level after --until is
shown (default: levels 1 and 2 won), closes the game as a player would and prints every level's outcome and
the save's TutorialStage. Exit 0 when every level up to --until was won on its first attempt, 1 otherwise.
Screenshots of the way (F12, into the data folder) are taken at each hint and result with --shots.
"""
import argparse
import json
import os
import random
import shutil
import subprocess
import sys
import tempfile
import time

MAIN = ("FightButton", "NextButton", "RestartButton", "UpgradeCloseButton")
TIP = 0.3  # the hand's fingertip: 0.3 of its width from the left, on its top edge


def xdo(*args):
    return subprocess.run(["xdotool", *map(str, args)], check=True, capture_output=True, text=True).stdout


class Window:
    def __init__(self, pid):
        deadline = time.monotonic() + 60
        self.id = None
        while self.id is None:
            out = subprocess.run(["xdotool", "search", "--pid", str(pid), "--name", "Lane Merge"], capture_output=True, text=True).stdout.split()
            if out:
                self.id = out[0]
            elif time.monotonic() > deadline:
                sys.exit("no game window after 60 s")
            else:
                time.sleep(0.2)

    def move(self, x, y):
        xdo("mousemove", "--window", self.id, int(x), int(y))

    def tap(self, x, y):
        self.move(x, y)
        xdo("mousedown", "1")
        time.sleep(0.08)
        xdo("mouseup", "1")

    def drag(self, a, b):
        self.move(*a)
        xdo("mousedown", "1")
        time.sleep(0.12)
        for i in range(1, 13):
            t = i / 12
            self.move(a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t)
            time.sleep(0.03)
        time.sleep(0.12)
        xdo("mouseup", "1")

    def key(self, name):
        xdo("key", "--window", self.id, name)


class Screen:
    """One reading of the probe file: what the window showed."""

    def __init__(self, probes):
        self.w, self.h = probes["Width"], probes["Height"]
        self.elements = probes["Elements"]

    def on_screen(self, e):
        return e["Width"] > 0 and e["X"] >= 0 and e["Y"] >= 0 and e["X"] + e["Width"] <= self.w and e["Y"] + e["Height"] <= self.h

    def named(self, name):
        return [e for e in self.elements if e["Name"] == name and self.on_screen(e)]

    def text(self, name):
        found = self.named(name)
        return found[0]["Content"] if found else None

    def hint(self):
        return self.text("TutorialText")

    def hand(self):
        # The hand pulses through a zero and a mirrored size on a tap: only its upright frames show its tip.
        found = [e for e in self.elements if e["Name"] == "HandPointer" and 0 <= e["X"] < self.w and 0 <= e["Y"] < self.h]
        return found[0] if found else None

    def fingertip(self):
        h = self.hand()
        return (h["X"] + TIP * h["Width"], h["Y"]) if h is not None and h["Width"] > 1 else None

    def lit(self, name):
        return [e for e in self.named(name) if e["Kind"] == "Button" and not e.get("Locked", False)]

    def level(self):
        t = self.text("LevelNumberText") or ""
        return int(t.split()[-1]) if t.startswith("Level ") and t.split()[-1].isdigit() else None

    def empty_lane(self):
        return any(e["Name"].startswith("EmptyLaneMarker") for e in self.elements if self.on_screen(e))

    def coins(self):
        try:
            return int(self.text("MoneyTextShown") or "")
        except ValueError:
            return None


def comes_back(points):
    """True when the hand returned to a point it had left: it glides a drag path over and over."""
    d = lambda p, q: ((p[0] - q[0]) ** 2 + (p[1] - q[1]) ** 2) ** 0.5
    for i, p in enumerate(points):
        left = False
        for q in points[i + 1:]:
            left |= d(p, q) > 20
            if left and d(p, q) < 12:
                return True
    return False


def centre(e, rng):
    # Anywhere on the middle half of the button, as a finger lands.
    return (e["X"] + e["Width"] * rng.uniform(0.3, 0.7), e["Y"] + e["Height"] * rng.uniform(0.3, 0.7))


class Player:
    def __init__(self, exe, data, seed, until, shots, log):
        self.exe, self.data, self.until, self.shots, self.log = exe, data, until, shots, log
        self.rng = random.Random(seed)
        self.probes = os.path.join(data, "window.probes.json")
        self.results = []  # (level, "won"/"lost")
        self.level = None
        self.t0 = time.monotonic()

    def say(self, text):
        print(f"{time.monotonic() - self.t0:6.1f}s  {text}", flush=True)

    def read(self):
        for _ in range(50):
            try:
                with open(self.probes) as f:
                    return Screen(json.load(f))
            except (OSError, ValueError):
                time.sleep(0.05)
        raise RuntimeError("the window stopped writing its probes")

    def react(self):
        time.sleep(self.rng.uniform(0.5, 1.0))

    def shot(self, why):
        if self.shots:
            self.window.key("F12")
            time.sleep(0.3)
            self.say(f"screenshot ({why})")

    def watch_hand(self, text):
        """Watches the hand for about 1.3 s: (kind, from, to) or None when the hint went away."""
        points = []
        for _ in range(14):
            s = self.read()
            if s.hint() != text:
                return None
            if (p := s.fingertip()) is not None:
                points.append(p)
            time.sleep(0.1)
        if len(points) < 4:
            return None
        # A glide jumps back to its start: the biggest step goes from its end to its start.
        steps = [((points[i][0] - points[i - 1][0]) ** 2 + (points[i][1] - points[i - 1][1]) ** 2) ** 0.5 for i in range(1, len(points))]
        spread = max(((p[0] - points[0][0]) ** 2 + (p[1] - points[0][1]) ** 2) ** 0.5 for p in points)
        if spread < 6:
            return ("tap", points[-1], points[-1])
        # A hand riding a panel that slides in moves too, but never comes back: watch it again once it rests.
        if not comes_back(points):
            return None
        jump = max(range(len(steps)), key=steps.__getitem__) + 1
        return ("drag", points[jump], points[jump - 1])

    def obvious(self, s):
        """Only the obvious: the one lit main button, a car for an empty lane first."""
        lit = [e for name in MAIN for e in s.lit(name)]
        buy = s.lit("BuyBase1")
        price = s.text("Price")
        affordable = buy and (s.coins() is None or not (price or "").isdigit() or s.coins() >= int(price))
        if s.empty_lane() and affordable and (not lit or lit[0]["Name"] == "FightButton"):
            return ("buy a car for the empty lane", buy[0])
        if len(lit) == 1:
            return (f"press {lit[0]['Name']}", lit[0])
        return None

    def note_result(self, s, seen):
        # The level's title hides during the fight and on its result panel: the last one shown.
        self.level = s.level() or self.level
        level = self.level
        for name, outcome in (("NextButton", "won"), ("RestartButton", "lost")):
            if s.lit(name) and (level, outcome) not in seen:
                seen.add((level, outcome))
                self.results.append((level, outcome))
                self.say(f"level {level}: {outcome}")
                self.shot(f"level {level} {outcome}")

    def play(self, timeout):
        if os.path.exists(self.probes):
            os.remove(self.probes)
        # In the data folder: raylib saves a screenshot of its own into the working folder on F12 as well.
        game = subprocess.Popen([self.exe, "--data-dir", self.data, "--probes", self.probes], cwd=self.data, stdout=self.log, stderr=subprocess.STDOUT)
        try:
            self.window = Window(game.pid)
            while not os.path.exists(self.probes):
                if game.poll() is not None:
                    sys.exit(f"the game exited with {game.returncode} before its first frame")
                time.sleep(0.1)
            self.say(f"window {self.window.id} up")
            seen = set()
            last_hint = None
            deadline = time.monotonic() + timeout
            while time.monotonic() < deadline:
                if game.poll() is not None:
                    sys.exit(f"the game exited with {game.returncode}")
                s = self.read()
                self.note_result(s, seen)
                level = s.level()
                if level is not None and level > self.until and not s.lit("NextButton"):
                    self.say(f"level {level} shown: done")
                    break
                text = s.hint()
                if text is not None and s.hand() is not None:
                    if text != last_hint:
                        self.say(f"hint: {text!r}")
                        self.shot(f"hint {text!r}")
                        last_hint = text
                    seen_hand = self.watch_hand(text)
                    if seen_hand is None:
                        continue
                    self.react()
                    kind, a, b = seen_hand
                    if kind == "tap":
                        self.say(f"  tap the hand at {a[0]:.0f},{a[1]:.0f}")
                        self.window.tap(*a)
                    else:
                        self.say(f"  drag the hand's path {a[0]:.0f},{a[1]:.0f} -> {b[0]:.0f},{b[1]:.0f}")
                        self.window.drag(a, b)
                    time.sleep(0.5)
                    continue
                if text is not None and text != last_hint:
                    self.say(f"hint without a hand: {text!r}")
                    last_hint = text
                choice = self.obvious(s)
                if choice is None:
                    time.sleep(0.1)
                    continue
                what, _ = choice
                self.react()
                # Where it is now: a panel may have slid on meanwhile.
                again = self.obvious(self.read())
                if again is None or again[0] != what:
                    continue
                x, y = centre(again[1], self.rng)
                self.say(f"{what} at {x:.0f},{y:.0f}")
                self.window.tap(x, y)
                time.sleep(0.6)
            else:
                self.say(f"stopped after {timeout} s")
        finally:
            if game.poll() is None:
                # Closing the game the way a signal does: it saves and quits.
                game.terminate()
                try:
                    game.wait(20)
                except subprocess.TimeoutExpired:
                    game.kill()
                    game.wait()
        return game.returncode


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("exe", help="the game executable")
    ap.add_argument("--data-dir", help="the data folder (default: a fresh one, kept when --shots is given)")
    ap.add_argument("--until", type=int, default=2, help="the last level to win (default 2)")
    ap.add_argument("--seed", type=int, default=1, help="seed of the reaction times and aim (default 1)")
    ap.add_argument("--timeout", type=float, default=180, help="give up after this many seconds (default 180)")
    ap.add_argument("--shots", action="store_true", help="take an F12 screenshot at every hint and result")
    a = ap.parse_args()
    if not os.environ.get("DISPLAY"):
        sys.exit("no DISPLAY: run under xvfb-run")
    if shutil.which("xdotool") is None:
        sys.exit("needs xdotool")
    data = a.data_dir or tempfile.mkdtemp(prefix="lanemerge-newcomer-")
    os.makedirs(data, exist_ok=True)
    with open(os.path.join(data, "newcomer-window.out"), "w") as log:
        player = Player(os.path.abspath(a.exe), data, a.seed, a.until, a.shots, log)
        code = player.play(a.timeout)
    save_path = os.path.join(data, "SaveSettings.json")
    stage = None
    if os.path.exists(save_path):
        with open(save_path) as f:
            stage = json.load(f).get("TutorialStage")
    for level, outcome in player.results:
        print(f"level {level}: {outcome}")
    print(f"game exit {code}; save TutorialStage {stage}; data folder {data}")
    firsts = {}
    for level, outcome in player.results:
        firsts.setdefault(level, outcome)
    ok = code == 0 and all(firsts.get(n) == "won" for n in range(1, a.until + 1))
    if not a.data_dir and not a.shots and ok:
        shutil.rmtree(data, ignore_errors=True)
    sys.exit(0 if ok else 1)


if __name__ == "__main__":
    main()
