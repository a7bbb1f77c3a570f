#!/usr/bin/python3
"""Builds resources/Fonts/NotoSansCJK-Subset.ttf: the glyphs of Noto Sans CJK (JP face, Bold, the weight of the game's labels) for every
character of the text catalogues (resources/I18n, resources/I18nBase) that the game's own font lacks, converted
to TrueType outlines so that the engine's font reader and the renderer load it like the game's other fonts.
Writes the font's copyright notice and the SIL Open Font Licence beside it.

Needs Debian's fonts-noto-cjk and python3-fonttools:
    apt-get install fonts-noto-cjk python3-fonttools
    /usr/bin/python3 tools/CjkFont/subset_cjk.py
Run it again after a catalogue gains characters; the build's lint test says when that is needed.
"""
import glob
import json
import os
import re
import sys

from fontTools.ttLib import TTCollection, TTFont, newTable
from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
FACE = "Noto Sans CJK JP Bold"
GAME_FONT = os.path.join(ROOT, "resources", "Fonts", "Comfortaa-Bold.ttf")
TARGET = os.path.join(ROOT, "resources", "Fonts", "NotoSansCJK-Subset.ttf")
LICENCE = os.path.join(ROOT, "resources", "Fonts", "NotoSansCJK-OFL.txt")
DEBIAN_COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"
FAMILY = "Couch Monsters CJK"
MAX_ERR = 1.0  # font units allowed between the cubic outline and its quadratic copy
# Texts the game's code shows that no catalogue holds: the level badge of the monsters' stats bars ("等级." + level)
# and the training gauge's combo label ("连击 x" + count).
CODE_TEXTS = "等级.连击 x"


def catalogue_characters():
    chars = set()
    for folder in ("I18n", "I18nBase"):
        for path in sorted(glob.glob(os.path.join(ROOT, "resources", folder, "*.json"))):
            with open(path, encoding="utf-8-sig") as f:
                for text in json.load(f).values():
                    chars.update(text)
    chars.update(CODE_TEXTS)
    return chars


def cjk_face():
    for font in TTCollection(SOURCE).fonts:
        if font["name"].getDebugName(4) == FACE:
            return font
    sys.exit(f"no face '{FACE}' in {SOURCE}")


def to_truetype(font):
    """Replaces the CFF outlines by quadratic TrueType outlines (glyf, loca), keeping the metrics."""
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyphs = {}
    for name in order:
        pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(pen, MAX_ERR, reverse_direction=True))
        glyphs[name] = pen.glyph()
    del font["CFF "]
    if "VORG" in font:
        del font["VORG"]
    glyf = font["glyf"] = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = glyphs
    font["loca"] = newTable("loca")
    maxp = font["maxp"]
    maxp.tableVersion = 0x00010000
    for field in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                  "maxStackElements", "maxSizeOfInstructions", "maxComponentElements"):
        setattr(maxp, field, 0)
    maxp.maxZones = 1
    font["head"].glyphDataFormat = 0
    font["post"].formatType = 3.0
    font.sfntVersion = "\0\1\0\0"


def size_like_game_font(font, game_font):
    """Both fonts are drawn at one pixel size from descender to ascender: giving the CJK font the game font's
    height per em (with the ideographic box, -120 to 880, inside it) draws its glyphs at the same em size."""
    game = game_font["hhea"]
    height = (game.ascent - game.descent) * font["head"].unitsPerEm / game_font["head"].unitsPerEm
    hhea = font["hhea"]
    hhea.descent = -120
    hhea.ascent = round(height) - 120
    hhea.lineGap = 0


def rename(font):
    # A modified version carries a name of its own (the licence's rule for derivatives).
    names = font["name"]
    for record in list(names.names):
        if record.nameID in (1, 3, 4, 6, 16, 17):
            names.removeNames(nameID=record.nameID)
    names.setName(FAMILY, 1, 3, 1, 0x409)
    names.setName(FAMILY + " Bold", 4, 3, 1, 0x409)
    names.setName("CouchMonstersCJK-Bold", 6, 3, 1, 0x409)
    names.setName(FAMILY + ": subset", 3, 3, 1, 0x409)


def write_licence(notice):
    with open(DEBIAN_COPYRIGHT, encoding="utf-8") as f:
        text = f.read()
    start = text.index("License: SIL-1.1\n -")
    end = text.index("\nLicense: GPL-3+")
    body = text[start:end].split("\n")[1:]
    ofl = "\n".join("" if line.strip() == "." else line[1:] for line in body).strip()
    with open(LICENCE, "w", encoding="utf-8") as f:
        f.write(notice.strip() + "\n\n")
        f.write("resources/Fonts/NotoSansCJK-Subset.ttf is a modified version of Noto Sans CJK JP Bold\n")
        f.write("(Debian package fonts-noto-cjk): only the characters of the game's text catalogues are kept,\n")
        f.write("the outlines are converted to TrueType, and the font is renamed \"" + FAMILY + "\".\n")
        f.write("Its name uses no Reserved Font Name of the original (\"Source\").\n")
        f.write("It is made by tools/CjkFont/subset_cjk.py and is licensed under the SIL Open Font License 1.1:\n\n")
        f.write(ofl + "\n")


def main():
    game_font = TTFont(GAME_FONT)
    covered = set(game_font.getBestCmap().keys())
    wanted = sorted(c for c in catalogue_characters() if ord(c) not in covered and not c.isspace())
    font = cjk_face()
    notice = font["name"].getDebugName(0) or ""
    cmap = font.getBestCmap()
    missing = [c for c in wanted if ord(c) not in cmap]
    if missing:
        sys.exit("characters neither font has: " + " ".join(f"U+{ord(c):04X}" for c in missing))

    options = subset.Options()
    options.layout_features = []
    options.hinting = False
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
    options.notdef_outline = True
    options.glyph_names = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in wanted])
    subsetter.subset(font)
    to_truetype(font)
    rename(font)
    for tag in ("GSUB", "GPOS", "GDEF", "BASE", "vhea", "vmtx", "VORG"):
        if tag in font:
            del font[tag]
    size_like_game_font(font, game_font)
    font.recalcTimestamp = False  # the same catalogues give the same bytes
    font.save(TARGET)
    write_licence(notice)
    print(f"{len(wanted)} characters -> {os.path.relpath(TARGET, ROOT)} ({os.path.getsize(TARGET)} bytes)")


if __name__ == "__main__":
    main()
