#!/usr/bin/env python3
"""Build the bundled font subsets in resources/Fonts/.

The game draws Simplified Chinese, Traditional Chinese, Japanese, Korean and Latin text with the
Noto Sans CJK faces (SIL Open Font License) from Debian's fonts-noto-cjk package. The full faces
are 20 MB each, so we keep only the characters the game can show:

  * every character of every text file in resources/ and content/,
  * every non-ASCII character of the C# sources in game/, framework/, platform/ and desktop/
    (string literals are what matters; a stray comment character only costs one glyph),
  * printable ASCII, common and full-width punctuation, all kana.

Every face gets the same character set, so any text can be drawn in the face of the player's
language with that language's glyph forms (Simplified Chinese never with Japanese forms).

The Debian faces have CFF outlines, which stb_truetype (used by the desktop renderer) reads
poorly, so each subset is converted to TrueType (quadratic) outlines. The output is
deterministic: same inputs, same bytes.

Usage (from anywhere):  python3 tools/fonts/subset.py
Needs Debian's python3-fonttools and fonts-noto-cjk at authoring time only; the output is
committed, so neither building nor testing the game needs them.
"""

import hashlib
import io
import os
import re
import sys

try:
    from fontTools import subset
    from fontTools.pens.cu2quPen import Cu2QuPen
    from fontTools.pens.ttGlyphPen import TTGlyphPen
    from fontTools.ttLib import TTFont, newTable
except ImportError:
    # A pyenv or venv interpreter may shadow the system one that has Debian's fontTools.
    if sys.executable != "/usr/bin/python3" and os.path.exists("/usr/bin/python3"):
        os.execv("/usr/bin/python3", ["/usr/bin/python3"] + sys.argv)
    sys.exit("fontTools is missing: apt-get install python3-fonttools")

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT_DIR = os.path.join(ROOT, "resources", "Fonts")
SOURCE_DIR = "/usr/share/fonts/opentype/noto"
DEBIAN_COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"

# Face index inside the Debian collections (NotoSansCJK-Regular.ttc / -Bold.ttc).
FACES = {"JP": 0, "KR": 1, "SC": 2, "TC": 3}
WEIGHTS = ["Regular", "Bold"]

TEXT_EXTENSIONS = {".json", ".yaml", ".yml", ".txt", ".csv", ".tsv", ".svg", ".xml", ".md"}
CODE_FOLDERS = ["game", "framework", "platform", "desktop"]

# Fixed so that rebuilding gives identical bytes (fontTools would stamp the current time).
FIXED_TIMESTAMP = 3660681600  # 2020-01-01, in seconds since 1904 as the head table counts


def base_characters():
    chars = set(chr(c) for c in range(0x20, 0x7F))
    chars.update("\u00a0\u00a9\u00ae\u00b0\u00b7\u00d7\u00f7\u2013\u2014\u2018\u2019\u201c\u201d"
                 "\u2022\u2026\u2030\u203b\u2103\u2190\u2191\u2192\u2193\u2605\u2606\u25cb\u25cf"
                 "\u25a1\u25a0\u25b2\u25bc\u2661\u2665\u266a\u00a5\u20ac\u00bf\u00a1")
    chars.update(chr(c) for c in range(0x3000, 0x3020))   # CJK punctuation: 、。「」『』【】〜 ...
    chars.update(chr(c) for c in range(0x3041, 0x3097))   # hiragana
    chars.update(chr(c) for c in range(0x30A0, 0x3100))   # katakana, ・ and ー
    chars.update(chr(c) for c in range(0xFF01, 0xFF5F))   # full-width ASCII forms
    chars.update("\uff5e\uffe5")
    # Interface words the game composes in code: the day label and the video skip button.
    chars.update("第天跳过跳過")
    return chars


def text_files(folder, extensions):
    for dirpath, dirnames, filenames in os.walk(folder):
        dirnames[:] = sorted(d for d in dirnames if d not in ("bin", "obj"))
        for name in sorted(filenames):
            if os.path.splitext(name)[1].lower() in extensions:
                yield os.path.join(dirpath, name)


def read_text(path):
    with open(path, "rb") as f:
        data = f.read()
    try:
        return data.decode("utf-8-sig")
    except UnicodeDecodeError:
        return ""  # not text after all (or an enciphered blob): nothing to draw from it


def collected_characters():
    chars = base_characters()
    for top in ("resources", "content"):
        for path in text_files(os.path.join(ROOT, top), TEXT_EXTENSIONS):
            chars.update(read_text(path))
    for top in CODE_FOLDERS:
        for path in text_files(os.path.join(ROOT, top), {".cs"}):
            chars.update(c for c in read_text(path) if ord(c) > 0x7F)
    # Control characters, surrogates and private-use code points are never drawn.
    return sorted(c for c in chars
                  if ord(c) >= 0x20 and not 0x7F <= ord(c) < 0xA0
                  and not 0xD800 <= ord(c) < 0xE000 and c not in "\ufeff\ufffe")


def to_truetype(font):
    """Replace CFF outlines with quadratic TrueType ones (max error 1 unit of 1000)."""
    glyph_order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyf = newTable("glyf")
    glyf.glyphOrder = glyph_order
    glyf.glyphs = {}
    for name in glyph_order:
        pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(pen, 1.0, reverse_direction=True))
        glyf.glyphs[name] = pen.glyph()
    font["loca"] = newTable("loca")
    font["glyf"] = glyf
    del font["CFF "]
    if "VORG" in font:
        del font["VORG"]
    maxp = font["maxp"]
    maxp.tableVersion = 0x00010000
    for field in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs",
                  "maxInstructionDefs", "maxStackElements", "maxSizeOfInstructions",
                  "maxComponentElements"):
        setattr(maxp, field, 0)
    maxp.maxZones = 1
    font["head"].glyphDataFormat = 0
    post = font["post"]
    post.formatType = 2.0
    post.extraNames = []
    post.mapping = {}
    post.glyphOrder = glyph_order
    font.sfntVersion = "\x00\x01\x00\x00"


def build_face(region, weight, chars):
    source = os.path.join(SOURCE_DIR, "NotoSansCJK-%s.ttc" % weight)
    font = TTFont(source, fontNumber=FACES[region], recalcTimestamp=False, lazy=False)
    options = subset.Options()
    options.layout_features = ["kern", "palt", "vert", "vrt2", "liga", "locl", "ccmp"]
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.hinting = False
    options.desubroutinize = True
    options.notdef_outline = True
    options.recalc_timestamp = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in chars])
    subsetter.subset(font)
    to_truetype(font)
    font["head"].created = FIXED_TIMESTAMP
    font["head"].modified = FIXED_TIMESTAMP
    out = io.BytesIO()
    font.save(out)
    path = os.path.join(OUT_DIR, "NotoSans%s-%s.ttf" % (region, weight))
    with open(path, "wb") as f:
        f.write(out.getvalue())
    missing = [c for c in chars if ord(c) not in font.getBestCmap()]
    return path, len(font.getGlyphOrder()), missing, font["name"].getDebugName(0)


def write_licence(copyright_notice):
    with open(DEBIAN_COPYRIGHT, encoding="utf-8") as f:
        text = f.read()
    match = re.search(r"^License: SIL-1\.1\n((?: .*\n)+)", text, re.M)
    if not match:
        sys.exit("cannot find the SIL Open Font License text in " + DEBIAN_COPYRIGHT)
    body = "\n".join("" if line == " ." else line[1:] for line in match.group(1).splitlines())
    header = ("The fonts in this folder are subsets of Noto Sans CJK (SC, TC, JP, KR; Regular and Bold),\n"
              "converted to TrueType outlines for the game. They are Modified Versions under the\n"
              "licence below and are distributed under it.\n\n" + copyright_notice + "\n\n")
    with open(os.path.join(OUT_DIR, "OFL.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write(header + body.strip() + "\n")


def main():
    os.makedirs(OUT_DIR, exist_ok=True)
    chars = collected_characters()
    # The list of what the subsets hold, for reviewing a rebuild's diff.
    with open(os.path.join(ROOT, "tools", "fonts", "characters.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write("".join(chars) + "\n")
    notice = ""
    for region in FACES:
        for weight in WEIGHTS:
            path, glyphs, missing, notice = build_face(region, weight, chars)
            digest = hashlib.sha256(open(path, "rb").read()).hexdigest()[:12]
            print("%s: %d characters, %d glyphs, %d bytes, sha256 %s" % (
                os.path.relpath(path, ROOT), len(chars), glyphs, os.path.getsize(path), digest))
            if missing:
                print("  not in this face: " + " ".join("U+%04X" % ord(c) for c in missing))
    write_licence(notice)


if __name__ == "__main__":
    main()
