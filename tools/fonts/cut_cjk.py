#!/usr/bin/python3
"""Cuts the Japanese, Korean and Chinese faces of assets/fonts out of Debian's Noto Sans CJK collections.

Each face keeps ASCII, general punctuation and the characters of its language's text file under
src/Game/content/l10n (ja.txt, ko.txt, zh.txt). Extra text files may be given: one named like a language
file (ja.txt, ja-new.txt, ...) adds to that language's face, any other adds to all three.

Needs fonts-noto-cjk and python3-fonttools (Debian). Run from anywhere: tools/fonts/cut-cjk.sh [FILE...]
"""
import glob
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
TEXTS = os.path.join(ROOT, "src", "Game", "content", "l10n")
OUT = os.path.join(ROOT, "assets", "fonts")
SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-{weight}.ttc"
# language file -> (face name in the collection, output name)
FACES = {"ja": ("Noto Sans CJK JP", "NotoSansJP"), "ko": ("Noto Sans CJK KR", "NotoSansKR"), "zh": ("Noto Sans CJK SC", "NotoSansSC")}
WEIGHTS = ("Regular", "Bold")
BASE = set(range(0x20, 0x7F)) | set(range(0x2010, 0x2028)) | {0xA0, 0x3000, 0x3001, 0x3002, 0xFF01, 0xFF08, 0xFF09, 0xFF0C, 0xFF1A, 0xFF1F}


def text_chars(path):
    """Characters of a text file's texts (after the '=' of each key line; comments are skipped)."""
    out = set()
    with open(path, encoding="utf-8") as f:
        for line in f:
            s = line.strip()
            if not s or s.startswith("#"):
                continue
            text = s.split("=", 1)[1] if "=" in s else s
            out.update(ord(c) for c in text.replace("\\n", "\n") if ord(c) >= 0x20)
    return out


def lang_of(path):
    name = os.path.basename(path)
    for code in FACES:
        if name == code + ".txt" or name.startswith(code + "-") or name.startswith(code + "_"):
            return code
    return None


# each language's own name, shown in its own face in the language dialog
NAMES = {"ja": "日本語", "ko": "한국어", "zh": "中文"}


def main(extra):
    chars = {code: set(BASE) | {ord(c) for c in NAMES[code]} for code in FACES}
    for path in sorted(glob.glob(os.path.join(TEXTS, "*.txt"))) + extra:
        code = lang_of(path)
        if code is None and path in extra:
            for c in chars.values():
                c.update(text_chars(path))
        elif code is not None:
            chars[code].update(text_chars(path))
    for weight in WEIGHTS:
        collection = TTCollection(SOURCE.format(weight=weight))
        for code, (face, out_name) in FACES.items():
            index = next(i for i, ft in enumerate(collection.fonts)
                         if ft["name"].getDebugName(1) == face or ft["name"].getDebugName(16) == face)
            options = subset.Options()
            options.font_number = index
            options.layout_features = ["*"]
            options.name_IDs = ["*"]
            options.notdef_outline = True
            options.hinting = False
            font = subset.load_font(SOURCE.format(weight=weight), options)
            sub = subset.Subsetter(options)
            sub.populate(unicodes=sorted(chars[code]))
            sub.subset(font)
            target = os.path.join(OUT, f"{out_name}-{weight}.otf")
            subset.save_font(font, target, options)
            print(f"{os.path.relpath(target, ROOT)}: {len(chars[code])} characters, {os.path.getsize(target) // 1024} KiB")


if __name__ == "__main__":
    main([os.path.abspath(p) for p in sys.argv[1:]])
