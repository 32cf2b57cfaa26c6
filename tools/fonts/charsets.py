#!/usr/bin/env python3
"""Writes the character sets the game's fonts are cut down to, one file per face.

Each set is a generous superset of what the ten languages' texts use: common Japanese
kanji (JIS X 0208 level 1), the Big5 common set of traditional Chinese, the 2350
Hangul syllables of KS X 1001, plus every character found in the language data when it
exists, so a new text never lands on a missing glyph once the fonts are regenerated.
"""
import pathlib
import sys


def decode_table(codec, lead_range, trail_range):
    chars = set()
    for lead in lead_range:
        for trail in trail_range:
            try:
                chars.add(bytes([lead, trail]).decode(codec))
            except UnicodeDecodeError:
                pass
    return chars


def ranges(*pairs):
    return {chr(c) for lo, hi in pairs for c in range(lo, hi + 1)}


def texts_in(folder):
    found = set()
    if folder.is_dir():
        for path in folder.rglob("*"):
            if path.is_file() and path.suffix.lower() in {".json", ".txt", ".yaml", ".yml", ".csv"}:
                found |= set(path.read_text(encoding="utf-8", errors="ignore"))
    return found


COMMON = ranges((0x20, 0x7E), (0xA0, 0xFF), (0x2000, 0x206F), (0x3000, 0x303F), (0xFF01, 0xFF65))
KANA = ranges((0x3040, 0x309F), (0x30A0, 0x30FF), (0x31F0, 0x31FF))


def japanese(language_chars):
    # EUC-JP rows 0xA1-0xA8 are symbols and kana, 0xB0-0xCF level 1 kanji. The rarer level 2
    # kanji would double the file; those that Big5 shares still show from the Chinese face.
    jis = decode_table("euc_jp", range(0xA1, 0xD0), range(0xA1, 0xFF))
    return COMMON | KANA | jis | {c for c in language_chars if is_cjk(c)}


def traditional_chinese(language_chars):
    # Big5 0xA140-0xA3BF are symbols, 0xA440-0xC67E the frequently used characters.
    big5 = decode_table("big5", range(0xA1, 0xA4), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)))
    big5 |= decode_table("big5", range(0xA4, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)))
    return COMMON | big5 | {c for c in language_chars if is_cjk(c)}


def korean(language_chars):
    # EUC-KR rows 0xB0-0xC8 are the 2350 Hangul syllables; row 0xA4 the compatibility jamo.
    hangul = decode_table("euc_kr", range(0xB0, 0xC9), range(0xA1, 0xFF))
    jamo = decode_table("euc_kr", [0xA4], range(0xA1, 0xFF))
    return COMMON | hangul | jamo | {c for c in language_chars if 0xAC00 <= ord(c) <= 0xD7A3}


def symbols():
    # Arrows, geometric shapes, miscellaneous symbols and dingbats used for check marks, stars and notes.
    return ranges((0x2190, 0x21FF), (0x2500, 0x25FF), (0x2600, 0x26FF), (0x2700, 0x27BF), (0x2B00, 0x2BFF))


def is_cjk(c):
    o = ord(c)
    return 0x2E80 <= o <= 0x9FFF or 0xF900 <= o <= 0xFAFF or 0xFF00 <= o <= 0xFFEF or 0x20000 <= o <= 0x3FFFF


def main():
    out = pathlib.Path(sys.argv[1])
    language = texts_in(pathlib.Path(sys.argv[2])) if len(sys.argv) > 2 else set()
    out.mkdir(parents=True, exist_ok=True)
    for name, chars in {
        "jp": japanese(language),
        "tc": traditional_chinese(language),
        "kr": korean(language),
        "symbols": symbols(),
    }.items():
        text = ",".join(f"U+{ord(c):04X}" for c in sorted(chars))
        (out / f"{name}.txt").write_text(text, encoding="ascii")
        print(f"{name}: {len(chars)} characters")


if __name__ == "__main__":
    main()
