#!/usr/bin/python3
"""Builds the game's font subsets from Noto Sans CJK Bold (Debian's fonts-noto-cjk).

Three faces are written to content/Fonts/:
  ZefrinSans-JP.otf  (resource "Fonts/HTT-Kintoki-U")    Japanese face: Japanese and English word lists
  ZefrinSans-SC.otf  (resource "Fonts/DFPBuDingW12-GB")  Simplified Chinese face: the Simplified word list
  ZefrinSans-TC.otf  (resource "Fonts/ZefrinSans-TC")    Traditional Chinese face: the Traditional word list
Each holds ASCII, common punctuation, the kana, a common character set of its script (Japanese: JIS X 0208 levels
1 and 2; Simplified Chinese: GB 2312; Traditional Chinese: the frequent Big5 level), the characters of content/Fonts/extra-chars.txt and every
character of its word lists (content/Data/UILang*.json, when present; ZEFRIN_WORDLIST_DIRS may name more folders,
separated by ':'), so texts written later are very likely covered before the fonts are made again. The family is renamed, as the licence
asks of modified versions, and the licence text is copied beside the files.
"""
import json
import os
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CONTENT = os.path.join(ROOT, "content")
OUT = os.path.join(CONTENT, "Fonts")
TTC = os.environ.get("NOTO_CJK_TTC", "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc")
COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"

def double_byte(codec, highs, lows):
    """Every character a two-byte legacy code page maps in the given byte ranges."""
    chars = set()
    for hi in highs:
        for lo in lows:
            try:
                text = bytes([hi, lo]).decode(codec)
            except UnicodeDecodeError:
                continue
            if len(text) == 1:
                chars.add(ord(text))
    return chars


JIS_X_0208 = double_byte("euc_jp", range(0xB0, 0xF5), range(0xA1, 0xFF))
GB_2312 = double_byte("gb2312", range(0xB0, 0xF8), range(0xA1, 0xFF))
BIG5_FREQUENT = double_byte("big5", range(0xA4, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)))

FACES = [
    # file, face name in the collection, family name, common set, word lists
    ("ZefrinSans-JP.otf", "NotoSansCJKjp-Bold", "Zefrin Sans JP", JIS_X_0208, ["UILangJapanData", "UILangEnglishData"]),
    ("ZefrinSans-SC.otf", "NotoSansCJKsc-Bold", "Zefrin Sans SC", GB_2312, ["UILangChineseSimplifiedData"]),
    ("ZefrinSans-TC.otf", "NotoSansCJKtc-Bold", "Zefrin Sans TC", BIG5_FREQUENT, ["UILangChineseTraditionaldData"]),
]

# Always present: ASCII, Latin-1 punctuation and signs, general punctuation, CJK symbols, kana, full-width forms.
BASE = set(range(0x20, 0x7F))
BASE |= set(range(0xA0, 0x100))
BASE |= set(range(0x2010, 0x2028)) | set(range(0x2030, 0x203C)) | {0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193,
                                                                     0x2605, 0x2606, 0x25CB, 0x25CF, 0x25B2, 0x25BC,
                                                                     0x2661, 0x2665, 0x266A, 0x00D7, 0x00F7, 0x221E}
BASE |= set(range(0x3000, 0x3040))
BASE |= set(range(0x3041, 0x3097)) | set(range(0x3099, 0x30A0)) | set(range(0x30A0, 0x3100))
BASE |= set(range(0xFF01, 0xFF5F)) | set(range(0xFF61, 0xFFA0))


def strings(value):
    if isinstance(value, str):
        yield value
    elif isinstance(value, list):
        for v in value:
            yield from strings(v)
    elif isinstance(value, dict):
        for v in value.values():
            yield from strings(v)


def word_list_chars(names):
    folders = [os.path.join(CONTENT, "Data")] + [d for d in os.environ.get("ZEFRIN_WORDLIST_DIRS", "").split(":") if d]
    chars = set()
    for name in names:
        found = False
        for folder in folders:
            path = os.path.join(folder, name + ".json")
            if not os.path.exists(path):
                continue
            found = True
            with open(path, encoding="utf-8") as f:
                for s in strings(json.load(f)):
                    chars |= {ord(c) for c in s}
        if not found:
            print(f"  (no {name}.json yet)")
    return chars


def extra_chars():
    path = os.path.join(OUT, "extra-chars.txt")
    if not os.path.exists(path):
        return set()
    with open(path, encoding="utf-8") as f:
        text = "".join(line for line in f if not line.startswith("#"))
    return {ord(c) for c in text if c not in "\r\n"}


def licence_text():
    with open(COPYRIGHT, encoding="utf-8") as f:
        lines = f.read().splitlines()
    start = next(i for i, l in enumerate(lines) if l.strip() == "License: SIL-1.1" and i + 1 < len(lines)
                 and lines[i + 1].startswith(" ---"))
    body = []
    for l in lines[start + 1:]:
        if l and not l.startswith(" "):
            break
        body.append("" if l.strip() == "." else l[1:])
    return "\n".join(body).strip() + "\n"


def main():
    if not os.path.exists(TTC):
        sys.exit(f"{TTC} is missing: apt-get install fonts-noto-cjk")
    os.makedirs(OUT, exist_ok=True)
    collection = TTCollection(TTC)
    by_name = {f["name"].getDebugName(6): f for f in collection.fonts}
    extra = extra_chars()
    for file, face, family, common, lists in FACES:
        font = by_name[face]
        chars = (BASE | common | extra | word_list_chars(lists)) & set(font.getBestCmap().keys())
        options = subset.Options()
        # The game draws glyph by glyph with the fonts' advances; no layout features are used.
        options.layout_features = []
        options.name_IDs = ["*"]
        options.name_languages = ["*"]
        options.notdef_outline = True
        options.desubroutinize = False
        options.hinting = False
        sub = subset.Subsetter(options)
        sub.populate(unicodes=sorted(chars))
        # Subset a fresh copy so the collection's shared tables stay intact for the next face.
        single = TTCollection(TTC).fonts[[f["name"].getDebugName(6) for f in collection.fonts].index(face)]
        sub.subset(single)
        rename(single, family)
        path = os.path.join(OUT, file)
        single.save(path)
        print(f"{file}: {len(chars)} characters, {os.path.getsize(path) // 1024} KiB")
    with open(os.path.join(OUT, "OFL.txt"), "w", encoding="utf-8") as f:
        f.write("The fonts in this folder are subsets of Noto Sans CJK Bold, renamed \"Zefrin Sans\".\n"
                "Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'.\n"
                "Made by tools/make-fonts.sh; licensed under the SIL Open Font License 1.1:\n\n")
        f.write(licence_text())


def rename(font, family):
    ps = re.sub(r"[^A-Za-z0-9-]", "", family.replace(" ", "")) + "-Bold"
    table = font["name"]
    for record in list(table.names):
        if record.nameID in (1, 16):
            record.string = family
        elif record.nameID in (2, 17):
            record.string = "Bold"
        elif record.nameID == 3:
            record.string = ps + ";subset"
        elif record.nameID == 4:
            record.string = family + " Bold"
        elif record.nameID == 6:
            record.string = ps
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = [ps]
        top = cff.topDictIndex[0]
        for key in ("FullName", "FamilyName"):
            if hasattr(top, key):
                setattr(top, key, family + (" Bold" if key == "FullName" else ""))


if __name__ == "__main__":
    main()
