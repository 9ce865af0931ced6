#!/usr/bin/python3
"""Builds the game's two CJK fonts from the system Noto Sans CJK collection.

Run with Debian's python (it has python3-fonttools):
    /usr/bin/python3 tools/fonts/make_fonts.py [repo-root]

Writes assets/Fonts/AnimalPark-SC.otf and AnimalPark-TC.otf. Both keep Latin, punctuation,
full-width forms and every GB2312 character; the traditional face also keeps Big5 level 1.
Characters used by the game's text tables (assets/Resources/**/*.json, *.txt) are always kept,
so a table can use a rare character without a missing glyph; one that the source face lacks too is
named and the script exits with status 1. Run it again whenever a text table gains a character
(Game.Tests checks that every character of a language's tables has a glyph in its face).

Needs the Debian packages fonts-noto-cjk and python3-fonttools.
"""
import glob
import json
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTFont

SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
FACES = {"SC": 2, "TC": 3}  # face numbers inside the collection

RANGES = [
    (0x20, 0x7E),      # ASCII
    (0xA0, 0xFF),      # Latin-1
    (0x2000, 0x206F),  # general punctuation
    (0x3000, 0x303F),  # CJK symbols and punctuation
    (0xFF00, 0xFFEF),  # half- and full-width forms
]


def double_byte_chars(codec, leads, trails):
    out = []
    for lead in leads:
        for trail in trails:
            try:
                ch = bytes([lead, trail]).decode(codec)
            except UnicodeDecodeError:
                continue
            if len(ch) == 1:
                out.append(ord(ch))
    return out


def gb2312():
    # rows 1-9 symbols, 16-87 hanzi (6763)
    return double_byte_chars("gb2312", range(0xA1, 0xF8), range(0xA1, 0xFF))


def big5_level1():
    # A440..C67E: the 5401 frequently used characters
    cps = double_byte_chars("big5", range(0xA4, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)))
    return [c for c in cps if c >= 0x3400]


def text_table_chars(root):
    found = set()
    res = os.path.join(root, "assets", "Resources")
    files = glob.glob(os.path.join(res, "**", "*.json"), recursive=True) + \
        glob.glob(os.path.join(res, "**", "*.txt"), recursive=True)
    for path in files:
        with open(path, encoding="utf-8-sig", errors="replace") as f:
            text = f.read()
        if path.endswith(".json"):
            try:
                # decode \uXXXX escapes the tables may use
                text = json.dumps(json.loads(text), ensure_ascii=False)
            except ValueError:
                pass
        found.update(ord(c) for c in text if ord(c) >= 0x20)
    return found


def build(face, number, codepoints, out_path):
    font = TTFont(SOURCE, fontNumber=number, lazy=False)
    options = subset.Options()
    options.hinting = False           # stb_truetype ignores hints
    options.desubroutinize = False
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    sub = subset.Subsetter(options)
    sub.populate(unicodes=sorted(codepoints))
    sub.subset(font)

    family = "AnimalPark Sans " + face
    ps = "AnimalParkSans" + face + "-Regular"
    for rec in font["name"].names:
        if rec.nameID in (1, 4, 16):
            rec.string = family
        elif rec.nameID == 3:
            rec.string = "AnimalPark;" + ps
        elif rec.nameID == 6:
            rec.string = ps
    font["CFF "].cff.fontNames = [ps]
    font.save(out_path)
    cmap = font.getBestCmap()
    print(f"{out_path}: {len(cmap)} codepoints, {os.path.getsize(out_path) / 1048576:.2f} MiB")
    return cmap


def main():
    root = os.path.abspath(sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", ".."))
    base = set()
    for lo, hi in RANGES:
        base.update(range(lo, hi + 1))
    base.update(gb2312())
    tables = text_table_chars(root)
    base.update(tables)
    out_dir = os.path.join(root, "assets", "Fonts")
    os.makedirs(out_dir, exist_ok=True)
    if not os.path.exists(SOURCE):
        sys.exit(f"{SOURCE} not found: apt-get install fonts-noto-cjk")
    failed = False
    for face, extra in (("SC", set()), ("TC", set(big5_level1()))):
        cmap = build(face, FACES[face], base | extra, os.path.join(out_dir, f"AnimalPark-{face}.otf"))
        # the subsetter drops what the source lacks without a word
        lost = sorted(c for c in tables if c not in cmap and not 0xD800 <= c <= 0xDFFF and c not in (0x7F, 0xFEFF))
        if lost:
            failed = True
            print(f"{face}: no glyph in the source for " + " ".join(f"U+{c:04X} {chr(c)}" for c in lost), file=sys.stderr)
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
