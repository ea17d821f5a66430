#!/usr/bin/python3
"""Makes the game's fallback fonts: the faces that draw what the baked bitmap font lacks.

Run from anywhere in the repository after
    apt-get install -y fonttools fonts-dejavu-core fonts-nanum fonts-noto-cjk
The output goes to src/Zandrel.Desktop/assets/fonts/ and is committed; a run writes the same bytes again.

- DejaVuSans-Bold.ttf: DejaVu Sans Bold as Debian ships it (Latin with its extensions, Greek, Cyrillic and more).
- ZandrelHangul-Bold.ttf: NanumGothic Bold cut to Hangul (every syllable, the jamo), the face the baked Hangul
  comes from.
- ZandrelCJK-Bold.otf: Noto Sans CJK SC Bold cut to Kana, CJK punctuation, full-width forms and the common
  ideographs: GB2312 level 1, the KS X 1001 hanja and JIS X 0208 (both levels, which hold the Joyo kanji but four
  that are added by hand).

The two cut faces are modified versions under the SIL Open Font License, so they carry names of their own
("Zandrel Hangul", "Zandrel CJK") and none of the reserved font names.
"""

import os
import shutil
import sys

from fontTools import subset
from fontTools.ttLib import TTFont

DEJAVU = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"
NANUM = "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf"
NOTO_CJK = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
NOTO_CJK_SC = 2  # the face "Noto Sans CJK SC Bold" in the collection

PACKAGES = {DEJAVU: "fonts-dejavu-core", NANUM: "fonts-nanum", NOTO_CJK: "fonts-noto-cjk"}

# Joyo kanji whose standard forms lie outside JIS X 0208.
JOYO_BEYOND_JIS = [0x20B9F, 0x525D, 0x5861, 0x9830]


def repository_root():
    folder = os.path.dirname(os.path.abspath(__file__))
    while not os.path.exists(os.path.join(folder, "Zandrel.slnx")):
        parent = os.path.dirname(folder)
        if parent == folder:
            sys.exit("Zandrel.slnx not found above " + __file__)
        folder = parent
    return folder


def require(path):
    if not os.path.exists(path):
        sys.exit(f"{path} is missing; install it with: apt-get install -y {PACKAGES[path]}")
    return path


def span(first, last):
    return list(range(first, last + 1))


def double_byte(codec, first_row, last_row):
    """The characters of rows first_row..last_row of a two-byte legacy set, decoded through Python's codec."""
    found = []
    for row in range(first_row, last_row + 1):
        for cell in range(0xA1, 0xFF):
            try:
                text = bytes([row, cell]).decode(codec)
            except UnicodeDecodeError:
                continue
            if len(text) == 1:
                found.append(ord(text))
    return found


def hangul():
    return (span(0xAC00, 0xD7A3)  # syllables
            + span(0x1100, 0x11FF)  # jamo
            + span(0x3130, 0x318F)  # compatibility jamo
            + span(0xA960, 0xA97F)  # jamo extended A
            + span(0xD7B0, 0xD7FF))  # jamo extended B


def cjk():
    ideographs = set(double_byte("gb2312", 0xB0, 0xD7))  # GB2312 level 1
    ideographs |= set(double_byte("euc_kr", 0xCA, 0xFD))  # KS X 1001 hanja
    ideographs |= set(double_byte("euc_jp", 0xB0, 0xF4))  # JIS X 0208 levels 1 and 2
    ideographs |= set(JOYO_BEYOND_JIS)
    return (span(0x3000, 0x303F)  # CJK symbols and punctuation
            + span(0x3040, 0x30FF)  # Hiragana, Katakana
            + span(0x31F0, 0x31FF)  # Katakana phonetic extensions
            + span(0xFF00, 0xFFEF)  # half-width and full-width forms
            + sorted(ideographs))


def rename(font, family, source):
    """Gives a cut face its own names (the reserved names of its source stay out of them)."""
    style = "Bold"
    postscript = family.replace(" ", "") + "-" + style
    names = {
        1: family,
        2: style,
        3: f"{postscript};Zandrel",
        4: f"{family} {style}",
        6: postscript,
        16: family,
        17: style,
    }
    table = font["name"]
    keep = {0, 5, 7, 8, 9, 11, 12, 13, 14}
    table.names = [n for n in table.names if n.nameID in keep]
    for name_id, text in names.items():
        table.setName(text, name_id, 3, 1, 0x409)
        table.setName(text, name_id, 1, 0, 0)
    table.setName(f"A subset of {source} made for the game Zandrel.", 10, 3, 1, 0x409)
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = [postscript]
        top = cff.topDictIndex[0]
        top.FullName = f"{family} {style}"
        top.FamilyName = family
        if hasattr(top, "FDArray"):
            for fd in top.FDArray:
                if hasattr(fd, "FontName"):
                    fd.FontName = postscript + "-" + fd.FontName.split("-")[-1]


def cut(root, source, font_number, unicodes, family, source_name, target):
    font = TTFont(source, fontNumber=font_number, recalcTimestamp=False)
    options = subset.Options()
    options.layout_features = []  # the game places glyphs one by one: no shaping tables
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.hinting = False  # drawn scaled, never at a hinted pixel size
    options.drop_tables += ["TSI0", "TSI1", "TSI2", "TSI3", "TSI5"]  # the font editor's sources
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=unicodes)
    subsetter.subset(font)
    rename(font, family, source_name)
    font.save(target)
    covered = len(font.getBestCmap())
    print(f"{os.path.relpath(target, root)}: {covered} characters, {os.path.getsize(target)} bytes")


def main():
    root = repository_root()
    out = os.path.join(root, "src", "Zandrel.Desktop", "assets", "fonts")
    target = os.path.join(out, "DejaVuSans-Bold.ttf")
    shutil.copyfile(require(DEJAVU), target)
    print(f"{os.path.relpath(target, root)}: copied, {os.path.getsize(target)} bytes")
    cut(root, require(NANUM), -1, hangul(), "Zandrel Hangul", "NanumGothic Bold",
        os.path.join(out, "ZandrelHangul-Bold.ttf"))
    cut(root, require(NOTO_CJK), NOTO_CJK_SC, cjk(), "Zandrel CJK", "Noto Sans CJK SC Bold",
        os.path.join(out, "ZandrelCJK-Bold.otf"))


if __name__ == "__main__":
    main()
