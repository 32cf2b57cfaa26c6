#!/usr/bin/env python3
"""Synthesises the game's sound effects and its looping music.

Everything is made from sine, triangle and soft-saw voices with envelopes, a touch of
chorus and a small room reverb, in one key (C major) so the effects sit well on the
music. Writes WAV to a temporary folder and OGG into assets/AudioClips through sox.
Usage: tools/audio/synth.py   (needs python3 and sox with OGG support)
"""
import math
import os
import random
import struct
import subprocess
import tempfile
import wave

RATE = 44100
ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "assets", "AudioClips")
random.seed(7)  # the noise in the whoosh is the same on every run


def note(name):
    """Frequency of a note such as 'C5', 'F#4', 'Bb3'."""
    names = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}
    semis = names[name[0]]
    rest = name[1:]
    if rest.startswith("#"):
        semis += 1
        rest = rest[1:]
    elif rest.startswith("b"):
        semis -= 1
        rest = rest[1:]
    octave = int(rest)
    midi = 12 * (octave + 1) + semis
    return 440.0 * 2 ** ((midi - 69) / 12)


def buf(seconds):
    return [0.0] * int(seconds * RATE)


def env(t, dur, a=0.005, d=0.08, s=0.6, r=0.1):
    """ADSR; dur is the held time before release."""
    if t < a:
        return t / a
    if t < a + d:
        return 1 - (1 - s) * (t - a) / d
    if t < dur:
        return s
    if t < dur + r:
        return s * (1 - (t - dur) / r)
    return 0.0


def wave_of(kind, phase):
    x = phase % 1.0
    if kind == "sine":
        return math.sin(2 * math.pi * x)
    if kind == "tri":
        return 4 * abs(x - 0.5) - 1
    if kind == "saw":
        # a softened saw: first five harmonics only, so nothing buzzes
        return sum(math.sin(2 * math.pi * k * x) / k for k in range(1, 6)) * 0.6
    if kind == "square":
        return sum(math.sin(2 * math.pi * k * x) / k for k in (1, 3, 5, 7)) * 0.8
    raise ValueError(kind)


def tone(out, start, freq, dur, kind="sine", vol=0.3, a=0.005, d=0.08, s=0.6, r=0.1,
         glide=0.0, vibrato=0.0, detune=0.0):
    """Adds one note into out; glide is a frequency ratio reached by the end."""
    n0 = int(start * RATE)
    total = int((dur + r) * RATE)
    phase = 0.0
    phase2 = 0.0
    for i in range(total):
        idx = n0 + i
        if idx >= len(out):
            break
        t = i / RATE
        f = freq * (1 + glide * min(1.0, t / max(dur, 1e-6)))
        if vibrato:
            f *= 1 + 0.004 * math.sin(2 * math.pi * 5.5 * t) * vibrato
        phase += f / RATE
        v = wave_of(kind, phase)
        if detune:
            phase2 += f * (1 + detune) / RATE
            v = 0.5 * (v + wave_of(kind, phase2))
        out[idx] += v * vol * env(t, dur, a, d, s, r)


def bell(out, start, freq, dur=0.4, vol=0.25):
    """Inharmonic partials with fast decay: a small glockenspiel."""
    for ratio, amp, decay in ((1, 1.0, 3.5), (2.76, 0.35, 7.0), (5.4, 0.15, 11.0)):
        n0 = int(start * RATE)
        for i in range(int(dur * RATE)):
            idx = n0 + i
            if idx >= len(out):
                break
            t = i / RATE
            out[idx] += math.sin(2 * math.pi * freq * ratio * t) * amp * vol * math.exp(-decay * t) * min(1.0, t / 0.002)


def noise_sweep(out, start, dur, vol=0.2, f_from=400.0, f_to=4000.0):
    """Band-limited noise whose brightness sweeps: a soft whoosh."""
    n0 = int(start * RATE)
    low = 0.0
    band = 0.0
    for i in range(int(dur * RATE)):
        idx = n0 + i
        if idx >= len(out):
            break
        t = i / dur / RATE
        cutoff = f_from * (f_to / f_from) ** t
        k = 1 - math.exp(-2 * math.pi * cutoff / RATE)
        x = random.uniform(-1, 1)
        low += k * (x - low)
        band += 0.5 * (low - band)
        shape = math.sin(math.pi * t) ** 2
        out[idx] += (low - band) * vol * 3 * shape


def reverb(samples, mix=0.18, room=0.55):
    """A few feedback combs and an all-pass: enough room to make the synths breathe."""
    out = samples[:]
    for delay_ms, gain in ((29.7, room), (37.1, room * 0.95), (41.1, room * 0.9), (43.7, room * 0.85)):
        d = int(delay_ms * RATE / 1000)
        comb = [0.0] * len(samples)
        for i in range(len(samples)):
            comb[i] = samples[i] + (comb[i - d] * gain if i >= d else 0.0)
        for i in range(len(samples)):
            out[i] += comb[i] * mix / 4
    d = int(5.0 * RATE / 1000)
    ap = out[:]
    for i in range(d, len(out)):
        ap[i] = -0.5 * out[i] + out[i - d] + 0.5 * ap[i - d]
    return ap


def lowpass(samples, cutoff):
    k = 1 - math.exp(-2 * math.pi * cutoff / RATE)
    y = 0.0
    res = []
    for x in samples:
        y += k * (x - y)
        res.append(y)
    return res


def write(name, samples, tail=True, loop=False):
    if tail and not loop:
        samples = reverb(samples + [0.0] * int(0.25 * RATE))
    peak = max(1e-9, max(abs(s) for s in samples))
    scale = 0.85 / peak
    tmpdir = tempfile.mkdtemp()
    wav_path = os.path.join(tmpdir, name + ".wav")
    with wave.open(wav_path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s * scale)) * 32767)) for s in samples))
    os.makedirs(OUT, exist_ok=True)
    target = os.path.join(OUT, name + ".ogg")
    quality = "3" if loop else "4"
    args = ["sox", wav_path, "-C", quality, target]
    if not loop:
        # strip the reverb's silent end but keep the decay
        args += ["reverse", "silence", "1", "0.01", "0.1%", "reverse"]
    subprocess.run(args, check=True)
    os.remove(wav_path)
    os.rmdir(tmpdir)
    print(f"{name}.ogg  {len(samples) / RATE:.2f}s")


def button():
    s = buf(0.12)
    tone(s, 0, note("E6"), 0.02, "sine", 0.5, a=0.001, d=0.03, s=0.2, r=0.05, glide=0.25)
    tone(s, 0, note("E5"), 0.02, "tri", 0.25, a=0.001, d=0.02, s=0.1, r=0.04)
    write("button", s)


def window_show():
    s = buf(0.4)
    noise_sweep(s, 0, 0.22, 0.12, 600, 5000)
    bell(s, 0.06, note("G5"), 0.3, 0.18)
    bell(s, 0.12, note("C6"), 0.3, 0.2)
    write("WindowShow", s)


def squ_click():
    s = buf(0.16)
    # a marimba-like tap: the fundamental and a quick fourth partial
    bell(s, 0, note("C6"), 0.15, 0.3)
    tone(s, 0, note("C5"), 0.01, "sine", 0.35, a=0.001, d=0.05, s=0.0, r=0.04)
    write("SquClick", s)


def arpeggio(names, step, kind="tri", vol=0.22, length=0.12, out_len=None, bells=True):
    total = out_len or step * len(names) + length + 0.3
    s = buf(total)
    for i, n in enumerate(names):
        tone(s, i * step, note(n), length, kind, vol, a=0.003, d=0.06, s=0.5, r=0.12)
        if bells:
            bell(s, i * step, note(n) * 2, 0.3, vol * 0.35)
    return s


def get_fragment():
    write("DrawPhone_getFragment", arpeggio(["C5", "E5", "G5", "C6", "E6"], 0.07))


def coin():
    s = buf(0.45)
    bell(s, 0, note("B5"), 0.1, 0.3)
    bell(s, 0.07, note("E6"), 0.35, 0.35)
    tone(s, 0.07, note("E6"), 0.05, "square", 0.06, a=0.001, d=0.05, s=0.3, r=0.2)
    write("TriggerCoinItem", s)


def star():
    s = buf(0.8)
    for i, n in enumerate(["G6", "C7", "E7", "G7", "E7", "C7", "G7"]):
        bell(s, i * 0.055, note(n), 0.35, 0.16)
    tone(s, 0, note("C6"), 0.35, "sine", 0.12, a=0.02, d=0.1, s=0.6, r=0.25, vibrato=1)
    write("TriggerMustHitItem", s)


def triple():
    s = arpeggio(["E5", "G5", "C6"], 0.09, "saw", 0.16, 0.08)
    tone(s, 0.27, note("C6"), 0.18, "saw", 0.14, a=0.005, d=0.1, s=0.6, r=0.2, detune=0.004)
    write("TriggerTripleItem", s)


def extra_fill():
    s = buf(0.7)
    tone(s, 0, note("C5"), 0.45, "tri", 0.2, a=0.02, d=0.05, s=0.8, r=0.15, glide=1.0)
    for i in range(6):
        bell(s, 0.08 * i, note("C6") * (1 + i * 0.12), 0.25, 0.1)
    write("ExtraRewardFill", s)


def enter_game():
    s = buf(0.8)
    noise_sweep(s, 0, 0.6, 0.25, 300, 6000)
    tone(s, 0.05, note("C4"), 0.4, "sine", 0.18, a=0.05, d=0.1, s=0.7, r=0.2, glide=1.0)
    write("EnterGamePage", s)


def ready_go():
    s = buf(1.6)
    tone(s, 0.0, note("G4"), 0.22, "square", 0.14, a=0.005, d=0.05, s=0.7, r=0.1)
    tone(s, 0.0, note("G5"), 0.22, "sine", 0.12, a=0.005, d=0.05, s=0.7, r=0.1)
    for n in ("C5", "E5", "G5", "C6"):
        tone(s, 0.75, note(n), 0.45, "saw", 0.09, a=0.01, d=0.1, s=0.7, r=0.3, detune=0.003)
    bell(s, 0.75, note("C7"), 0.5, 0.12)
    write("ReadyGO", s)


def bingo():
    s = buf(1.9)
    # a short brass-like fanfare: pick-up notes into a held major chord with a shimmer
    for i, n in enumerate(["G4", "C5", "E5"]):
        tone(s, i * 0.11, note(n), 0.09, "saw", 0.16, a=0.005, d=0.05, s=0.7, r=0.05, detune=0.003)
    for n in ("C5", "E5", "G5", "C6"):
        tone(s, 0.33, note(n), 0.85, "saw", 0.11, a=0.02, d=0.2, s=0.65, r=0.4, detune=0.004, vibrato=1)
    tone(s, 0.33, note("C3"), 0.85, "tri", 0.25, a=0.01, d=0.2, s=0.7, r=0.4)
    for i in range(8):
        bell(s, 0.33 + i * 0.07, note("C7") * (1.0 if i % 2 == 0 else 1.26), 0.3, 0.08)
    write("Bingo", s)


def game_over():
    s = buf(1.8)
    for i, n in enumerate(["G5", "E5", "C5"]):
        tone(s, i * 0.22, note(n), 0.18, "tri", 0.22, a=0.005, d=0.1, s=0.6, r=0.2)
        bell(s, i * 0.22, note(n) * 2, 0.3, 0.08)
    for n in ("C4", "G4", "C5", "E5"):
        tone(s, 0.66, note(n), 0.7, "sine", 0.13, a=0.03, d=0.2, s=0.6, r=0.5, vibrato=1)
    write("GameOver", s)


def main_bgm():
    """16 bars at 112 bpm in C major: I V vi IV twice, then vi IV I V and back.
    Seamless: every voice's tail is folded back onto the start."""
    bpm = 112
    beat = 60 / bpm
    bars = 16
    length = bars * 4 * beat
    s = buf(length + 1.0)
    chords = [
        ("C", ["C4", "E4", "G4"]), ("G", ["B3", "D4", "G4"]), ("Am", ["C4", "E4", "A4"]), ("F", ["C4", "F4", "A4"]),
    ] * 2 + [
        ("Am", ["C4", "E4", "A4"]), ("F", ["C4", "F4", "A4"]), ("C", ["C4", "E4", "G4"]), ("G", ["B3", "D4", "G4"]),
    ] * 2
    bass_root = {"C": "C2", "G": "G2", "Am": "A2", "F": "F2"}
    melody = [
        "E5", "G5", "A5", "G5", "E5", "D5", "C5", "D5",
        "D5", "G5", "B5", "A5", "G5", "D5", "B4", "D5",
        "E5", "A5", "C6", "B5", "A5", "E5", "C5", "E5",
        "F5", "A5", "C6", "A5", "G5", "F5", "E5", "D5",
    ]
    for bar, (name, tones) in enumerate(chords):
        t0 = bar * 4 * beat
        for n in tones:  # soft pad, one per bar
            tone(s, t0, note(n), 4 * beat - 0.05, "saw", 0.03, a=0.25, d=0.3, s=0.8, r=0.3, detune=0.005)
        for k in range(4):  # a bouncing bass on every beat, octave on the off-beat
            tone(s, t0 + k * beat, note(bass_root[name]), beat * 0.45, "tri", 0.22, a=0.005, d=0.1, s=0.5, r=0.06)
            tone(s, t0 + (k + 0.5) * beat, note(bass_root[name]) * 2, beat * 0.25, "tri", 0.1, a=0.005, d=0.05, s=0.4, r=0.05)
        for k in range(8):  # plucked chord tones on eighths
            n = tones[[0, 1, 2, 1][k % 4]]
            tone(s, t0 + k * beat / 2, note(n) * 2, beat * 0.2, "tri", 0.045, a=0.002, d=0.08, s=0.2, r=0.08)
        if bar % 8 < 8:  # the tune: two eighths per beat over bars with a breath every fourth bar
            phrase = melody[(bar % 4) * 8:(bar % 4) * 8 + 8]
            for k, n in enumerate(phrase):
                if bar % 4 == 3 and k >= 6:
                    continue
                tone(s, t0 + k * beat / 2, note(n), beat * 0.38, "sine", 0.1, a=0.004, d=0.1, s=0.55, r=0.12, vibrato=0.6)
                bell(s, t0 + k * beat / 2, note(n) * 2, 0.25, 0.025)
        # a light shaker on the off-beats
        for k in range(8):
            noise_sweep(s, t0 + k * beat / 2 + beat / 4, 0.05, 0.03, 5000, 9000)
    s = reverb(s, mix=0.12, room=0.5)
    n = int(length * RATE)
    for i in range(len(s) - n):  # fold the tail onto the start so the loop is seamless
        s[i] += s[n + i]
    s = lowpass(s[:n], 9000)
    write("MainBGM", s, loop=True)


if __name__ == "__main__":
    for make in (button, window_show, squ_click, get_fragment, coin, star, triple, extra_fill,
                 enter_game, ready_go, bingo, game_over, main_bgm):
        make()
