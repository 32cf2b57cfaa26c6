#!/usr/bin/env python3
"""Kills a headless autoplay with SIGKILL at random moments and checks what it left on disk.

Each round starts the game on the same data folder (`--headless --autoplay`), lets it run
for a random time, kills it with SIGKILL (no chance to save) and then checks the folder:

- the save must be readable: prefs.json is valid JSON in the store's shape, and the player
  record inside it parses;
- every game the bot reported before the kill must be in the saved record;
- the loss, in seconds, is the time from the last completed write of prefs.json to the kill
  (counted from the start of that round at the earliest, since nothing of a round can be
  lost before it began). It is an upper bound: a round that changed nothing since its last
  write lost nothing at all. Rounds killed before their first write are mostly killed while
  the program was still starting (nothing had changed yet); they are counted apart, and the
  bound for them is the whole round.

At the end it prints the figures: kills, kills that landed inside a flush, unreadable saves,
games lost, the worst and median loss, and files the game had to set aside.

Usage: python3 tools/reliability/sigkill.py [--kills 300] [--dll PATH] [--seed N]
Builds the desktop program in Release first unless --dll is given. Linux and macOS only.
"""
import argparse
import json
import os
import random
import re
import shutil
import signal
import statistics
import subprocess
import sys
import tempfile
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))


def build():
    out = os.path.join(ROOT, "artifacts", "reliability")
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "TamselBingo.Desktop"), "-c", "Release",
                    "-o", out, "-nologo", "-v", "q"], check=True)
    return os.path.join(out, "TamselBingo.Desktop.dll")


def read_save(folder):
    """The number of finished games in the saved record; raises ValueError when the save is unreadable."""
    path = os.path.join(folder, "prefs.json")
    with open(path, "rb") as f:
        doc = json.loads(f.read().decode("utf-8-sig"))
    entries = doc["entries"]
    if not isinstance(entries, dict):
        raise ValueError("entries is not an object")
    record = entries.get("TamselBingoData")
    if record is None:
        return 0
    data = json.loads(record["text"])
    return int(data["CompleteGameTimes"])


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--kills", type=int, default=300)
    parser.add_argument("--dll", help="TamselBingo.Desktop.dll to run (default: build it in Release)")
    parser.add_argument("--seed", type=int, default=1, help="fixes the kill moments")
    parser.add_argument("--min", type=float, default=0.3, help="shortest run before a kill, seconds")
    parser.add_argument("--max", type=float, default=6.0, help="longest run before a kill, seconds")
    parser.add_argument("--data-dir", help="folder to use (default: a new temporary one, removed at the end)")
    parser.add_argument("--json", help="also write the figures to this file")
    args = parser.parse_args()
    if os.name != "posix":
        sys.exit("SIGKILL needs a POSIX system")

    dll = args.dll or build()
    env = dict(os.environ, TAMSEL_ASSETS=os.environ.get("TAMSEL_ASSETS", os.path.join(ROOT, "assets")))
    env.pop("DISPLAY", None)
    rng = random.Random(args.seed)
    folder = args.data_dir or tempfile.mkdtemp(prefix="tamsel-sigkill-")
    os.makedirs(folder, exist_ok=True)

    losses, playing_losses, unreadable, lost_games, in_flush, reported_total = [], [], [], [], 0, 0
    on_disk = 0
    started = time.time()
    for k in range(1, args.kills + 1):
        lines = []
        t0 = time.time()
        proc = subprocess.Popen(["dotnet", dll, "--headless", "--autoplay", "--games", "1000000", "--data-dir", folder],
                                stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, env=env, text=True)

        def pump(stream=proc.stdout, into=lines):
            for line in stream:
                if line.startswith("game "):
                    into.append(time.time())

        reader = threading.Thread(target=pump, daemon=True)
        reader.start()
        time.sleep(rng.uniform(args.min, args.max))
        kill_at = time.time()
        if proc.poll() is None:
            proc.send_signal(signal.SIGKILL)
        proc.wait()
        reader.join(timeout=5)

        if os.path.exists(os.path.join(folder, "prefs.json.tmp")):
            in_flush += 1
        try:
            games = read_save(folder)
        except (OSError, ValueError, KeyError, TypeError, json.JSONDecodeError) as e:
            unreadable.append((k, repr(e)))
            games = on_disk
        seen = sum(1 for t in lines if t <= kill_at)
        reported_total += seen
        if games < on_disk + seen:
            lost_games.append((k, on_disk + seen - games))
        on_disk = max(games, on_disk)
        try:
            mtime = os.stat(os.path.join(folder, "prefs.json")).st_mtime
            losses.append(max(0.0, kill_at - max(mtime, t0)))
            if mtime >= t0:
                playing_losses.append(max(0.0, kill_at - mtime))
        except OSError:
            losses.append(kill_at - t0)
        if k % 25 == 0:
            print(f"{k} kills, {on_disk} games on disk, worst loss so far {max(losses):.3f} s", flush=True)

    set_aside = sorted(n for n in os.listdir(folder) if "unreadable" in n)
    figures = {
        "kills": args.kills,
        "kills_inside_a_flush": in_flush,
        "unreadable_saves": len(unreadable),
        "games_reported": reported_total,
        "games_on_disk": on_disk,
        "rounds_that_lost_a_reported_game": len(lost_games),
        "worst_loss_s": round(max(losses), 3),
        "kills_before_the_rounds_first_write": len(losses) - len(playing_losses),
        "worst_loss_after_the_rounds_first_write_s": round(max(playing_losses), 3) if playing_losses else None,
        "median_loss_s": round(statistics.median(losses), 3),
        "p99_loss_s": round(sorted(losses)[int(len(losses) * 0.99) - 1], 3) if len(losses) >= 100 else None,
        "files_set_aside": set_aside,
        "minutes": round((time.time() - started) / 60, 1),
    }
    print(json.dumps(figures, indent=2))
    for k, e in unreadable[:10]:
        print(f"round {k}: unreadable save: {e}", file=sys.stderr)
    if args.json:
        with open(args.json, "w") as f:
            json.dump(figures, f, indent=2)
    if not args.data_dir:
        shutil.rmtree(folder, ignore_errors=True)
    ok = not unreadable and not lost_games and figures["worst_loss_s"] <= 2.0
    sys.exit(0 if ok else 1)


if __name__ == "__main__":
    main()
