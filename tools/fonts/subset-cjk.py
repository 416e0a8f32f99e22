#!/usr/bin/python3
"""Makes the Korean, Japanese and Chinese fonts of the game again.

Reads every text of assets/texts/*.json and writes assets/fonts/NotoSansCJK{jp,kr,sc}-{Regular,Bold}.otf:
the JP, KR and SC faces of Debian's Noto Sans CJK collection (package fonts-noto-cjk), picked by
name, cut down with fontTools (package python3-fonttools, which also provides pyftsubset) to the
characters those texts use and printable ASCII.

    /usr/bin/python3 tools/fonts/subset-cjk.py [COLLECTION_FOLDER]
"""
import glob
import json
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
TEXTS = os.path.join(ROOT, "assets", "texts")
FONTS = os.path.join(ROOT, "assets", "fonts")
FACES = {"jp": "Noto Sans CJK JP", "kr": "Noto Sans CJK KR", "sc": "Noto Sans CJK SC"}
WEIGHTS = ("Regular", "Bold")


def characters():
    found = {chr(c) for c in range(0x20, 0x7F)}
    files = sorted(glob.glob(os.path.join(TEXTS, "*.json")))
    if not files:
        sys.exit(f"subset-cjk: no text tables in {TEXTS}")
    for path in files:
        with open(path, encoding="utf-8") as f:
            for entry in json.load(f):
                for text in (entry.get("key"), entry.get("text")):
                    if text:
                        found.update(c for c in text if c >= " ")
    return "".join(sorted(found))


def face_index(collection_path, family):
    collection = TTCollection(collection_path, lazy=True)
    try:
        for i, font in enumerate(collection.fonts):
            if font["name"].getDebugName(1) == family:
                return i
    finally:
        collection.close()
    sys.exit(f"subset-cjk: {collection_path} has no face named {family}")


def main():
    folder = sys.argv[1] if len(sys.argv) > 1 else "/usr/share/fonts/opentype/noto"
    text = characters()
    for weight in WEIGHTS:
        collection = os.path.join(folder, f"NotoSansCJK-{weight}.ttc")
        if not os.path.exists(collection):
            sys.exit(f"subset-cjk: {collection} is missing (apt-get install fonts-noto-cjk)")
        for tag, family in FACES.items():
            out = os.path.join(FONTS, f"NotoSansCJK{tag}-{weight}.otf")
            options = subset.Options()
            options.font_number = face_index(collection, family)
            options.layout_features = ["*"]
            options.name_IDs = ["*"]
            options.name_languages = ["*"]
            options.notdef_outline = True
            options.hinting = False
            font = subset.load_font(collection, options)
            subsetter = subset.Subsetter(options)
            subsetter.populate(text=text)
            subsetter.subset(font)
            subset.save_font(font, out, options)
            font.close()
            print(f"{out}: {os.path.getsize(out) // 1024} KB")


if __name__ == "__main__":
    main()
