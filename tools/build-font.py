#!/usr/bin/env python3
"""Builds src/game/content/fonts/GameSans.otf, the game's only font.

raylib's LoadFontEx can't read a .ttc, and the full CJK face is ~16 MB, so we
pull the Regular Simplified Chinese face out of the system collection and keep
only the characters the game can show: a fixed base set plus every character
in src/game string literals and in content texts, XML and JSON settings (the
company name). Rerun after adding text; tests/Content/FontCoverageTests.cs
fails when the font falls behind.

The CJK face has no Turkish ğ/ş/ı/İ and only the Russian part of Cyrillic, so
Latin, Greek and Cyrillic all come from Noto Sans Regular instead: one design
for every Latin-script word rather than a few letters that don't match.

Arabic needs its shaping tables (joined forms, lam-alef), which can't be merged
into the CFF face, so it is a second font, GameSansArabic.ttf, a subset of
Noto Sans Arabic Regular that keeps GSUB/GPOS; the game falls back to it for
the characters GameSans lacks and shapes it with HarfBuzz.

Both fonts also map every glyph at U+F0000 + glyph index (a format 12 cmap):
raylib rasterises by code point, and shaped text is drawn by glyph index.

Dev-time needs: apt-get install -y fonts-noto-cjk fonts-noto-core python3-fonttools
"""
import os
import sys

try:
    from fontTools import subset
    from fontTools.pens.boundsPen import BoundsPen
    from fontTools.pens.recordingPen import DecomposingRecordingPen
    from fontTools.pens.reverseContourPen import ReverseContourPen
    from fontTools.pens.t2CharStringPen import T2CharStringPen
    from fontTools.ttLib import TTCollection, TTFont
except ImportError:
    # A pyenv/venv python3 may shadow the system one that has python3-fonttools.
    system_python = "/usr/bin/python3"
    if os.path.exists(system_python) and os.path.realpath(sys.executable) != os.path.realpath(system_python):
        os.execv(system_python, [system_python] + sys.argv)
    sys.exit("fontTools is missing: apt-get install -y python3-fonttools")

import json
import unicodedata
import xml.etree.ElementTree as ET
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent
GAME = ROOT / "src" / "game"
CONTENT = GAME / "content"
OUT_DIR = CONTENT / "fonts"
OUT_FONT = OUT_DIR / "GameSans.otf"
OUT_LICENSE = OUT_DIR / "OFL.txt"
OUT_ARABIC = OUT_DIR / "GameSansArabic.ttf"

SOURCE_TTC = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
SOURCE_FAMILY = "Noto Sans CJK SC"
LATIN_SOURCE = "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf"
ARABIC_SOURCE = "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf"
# The atlas rasterises glyphs by index: every glyph is also mapped at GLYPH_PLANE + its index.
GLYPH_PLANE = 0xF0000
DEBIAN_COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"
FAMILY = "GameSans"


def base_codepoints():
    cps = set(range(0x20, 0x7F))            # ASCII
    cps |= set(range(0xA0, 0x100))          # Latin-1 Supplement
    cps |= set(range(0x400, 0x460))         # basic Cyrillic
    cps |= {ord(c) for c in "ğĞıİşŞçÇöÖüÜ"}  # Turkish
    cps |= {ord(c) for c in "…—–“”‘’·•×←→↑↓"}
    cps |= {ord(c) for c in "，。、；：？！（）《》「」『』【】“”\u3000"}
    return cps


# --- shown strings -----------------------------------------------------------
# The same rules live in tests/Content/FontCoverageTests.cs; keep them in step.

SIMPLE_ESCAPES = {"'": "'", '"': '"', "\\": "\\", "0": "\0", "a": "\a", "b": "\b",
                  "f": "\f", "n": "\n", "r": "\r", "t": "\t", "v": "\v", "e": "\x1b"}
HEX = "0123456789abcdefABCDEF"


class CSharpLiterals:
    """Pulls the text of string and char literals out of C# source.

    Comments and preprocessor lines are skipped; interpolation holes are read
    as code, so literals nested in them count, while their format clauses
    count as text.
    """

    def __init__(self, src):
        self.s = src
        self.out = []

    def run(self):
        self.code(0, in_hole=False)
        return self.out

    def code(self, i, in_hole):
        s, n, depth = self.s, len(self.s), 0
        while i < n:
            c = s[i]
            if c == "/" and s.startswith("//", i):
                i = self.line_end(i)
            elif c == "/" and s.startswith("/*", i):
                j = s.find("*/", i + 2)
                i = n if j < 0 else j + 2
            elif c == "#" and self.at_line_start(i):
                i = self.line_end(i)
            elif c == "'":
                i = self.char_literal(i)
            elif c in "$@\"" and self.string_start(i) is not None:
                i = self.string(i)
            elif in_hole and c in "([{":
                depth += 1
                i += 1
            elif in_hole and c in ")]":
                depth -= 1
                i += 1
            elif in_hole and c == "}":
                if depth == 0:
                    return i
                depth -= 1
                i += 1
            elif in_hole and c == ":" and depth == 0 and not s.startswith("::", i) and s[i - 1] != ":":
                # format clause: literal text up to the closing brace
                j = s.find("}", i)
                j = n if j < 0 else j
                self.out.append(s[i + 1:j])
                return j
            else:
                i += 1
        return i

    def line_end(self, i):
        j = self.s.find("\n", i)
        return len(self.s) if j < 0 else j

    def at_line_start(self, i):
        j = i - 1
        while j >= 0 and self.s[j] in " \t":
            j -= 1
        return j < 0 or self.s[j] == "\n"

    def string_start(self, i):
        """(dollars, verbatim, quote index) when a string literal starts at i."""
        s, j = self.s, i
        while j < len(s) and s[j] in "$@":
            j += 1
        if j >= len(s) or s[j] != '"':
            return None
        prefix = s[i:j]
        if prefix.count("@") > 1:
            return None
        return prefix.count("$"), "@" in prefix, j

    def escape(self, i):
        """Decodes the escape at s[i] == '\\'; returns (text, next index)."""
        s = self.s
        k = s[i + 1] if i + 1 < len(s) else ""
        if k in SIMPLE_ESCAPES:
            return SIMPLE_ESCAPES[k], i + 2
        if k == "u" or k == "U":
            width = 4 if k == "u" else 8
            digits = s[i + 2:i + 2 + width]
            try:
                return chr(int(digits, 16)), i + 2 + width
            except ValueError:
                return "", i + 2 + width
        if k == "x":
            j = i + 2
            while j < len(s) and j < i + 6 and s[j] in HEX:
                j += 1
            return (chr(int(s[i + 2:j], 16)) if j > i + 2 else ""), j
        return k, i + 2

    def char_literal(self, i):
        s = self.s
        if i + 1 < len(s) and s[i + 1] == "\\":
            text, j = self.escape(i + 1)
        else:
            text, j = s[i + 1:i + 2], i + 2
        self.out.append(text)
        close = s.find("'", j)
        return len(s) if close < 0 else close + 1

    def string(self, i):
        dollars, verbatim, q = self.string_start(i)
        if verbatim:
            return self.quoted_string(q + 1, dollars > 0, verbatim=True)
        s, run = self.s, q
        while run < len(s) and s[run] == '"':
            run += 1
        quotes = run - q
        if quotes >= 3:
            return self.raw_string(run, quotes, dollars)
        if quotes == 2:
            return run  # ""
        return self.quoted_string(q + 1, dollars > 0, verbatim=False)

    def quoted_string(self, i, interpolated, verbatim):
        s, n, buf = self.s, len(self.s), []
        while i < n:
            c = s[i]
            if c == '"':
                if verbatim and s.startswith('""', i):
                    buf.append('"')
                    i += 2
                    continue
                i += 1
                break
            if c == "\\" and not verbatim:
                text, i = self.escape(i)
                buf.append(text)
                continue
            if c == "\n" and not verbatim:
                break  # unterminated; don't swallow the file
            if interpolated and c in "{}":
                if s.startswith(c * 2, i):
                    buf.append(c)
                    i += 2
                    continue
                if c == "{":
                    i = self.hole(i + 1, 1)
                    continue
            buf.append(c)
            i += 1
        self.out.append("".join(buf))
        return i

    def raw_string(self, i, quotes, dollars):
        s, n, buf = self.s, len(self.s), []
        closer = '"' * quotes
        while i < n:
            if s.startswith(closer, i):
                i += quotes
                break
            c = s[i]
            if dollars and c == "{":
                j = i
                while j < n and s[j] == "{":
                    j += 1
                run = j - i
                if run >= dollars:
                    buf.append("{" * (run - dollars))
                    i = self.hole(j, dollars)
                    continue
                buf.append("{" * run)
                i = j
                continue
            buf.append(c)
            i += 1
        self.out.append("".join(buf))
        return i

    def hole(self, i, braces):
        i = self.code(i, in_hole=True)
        for _ in range(braces):
            if i < len(self.s) and self.s[i] == "}":
                i += 1
        return i


def xml_texts(path):
    root = ET.parse(path).getroot()
    for el in root.iter():
        if el.text:
            yield el.text
        if el.tail:
            yield el.tail
        yield from el.attrib.values()


def json_strings(value):
    # values only: keys are setting names, values (the company name...) get shown
    if isinstance(value, str):
        yield value
    elif isinstance(value, dict):
        for v in value.values():
            yield from json_strings(v)
    elif isinstance(value, list):
        for v in value:
            yield from json_strings(v)


def source_files():
    for path in sorted(GAME.rglob("*.cs")):
        rel = path.relative_to(GAME).parts
        if "bin" in rel or "obj" in rel:
            continue
        yield path


def shown_texts():
    """(file, text) pairs of everything the game may put on screen."""
    for path in source_files():
        src = path.read_text(encoding="utf-8-sig")
        for text in CSharpLiterals(src).run():
            yield path, text
    for path in sorted((CONTENT / "text").rglob("*.txt")):
        yield path, path.read_text(encoding="utf-8-sig")
    for path in sorted(CONTENT.rglob("*.xml")):
        for text in xml_texts(path):
            yield path, text
    for path in sorted(CONTENT.rglob("*.json")):
        for text in json_strings(json.loads(path.read_text(encoding="utf-8-sig"))):
            yield path, text


def code_points(text):
    # join surrogate pairs written as two \u escapes
    text = text.encode("utf-16-le", "surrogatepass").decode("utf-16-le", "replace")
    return {ord(c) for c in text if unicodedata.category(c) != "Cc"}


# --- font --------------------------------------------------------------------

def from_latin_source(cp):
    # Latin, IPA, spacing marks, combining marks, Greek, Cyrillic, Latin Extended Additional.
    # Quotes, dashes and ellipsis stay CJK: Chinese text sets them full width.
    return cp < 0x530 or 0x1E00 <= cp < 0x1F00


def is_arabic(cp):
    return 0x600 <= cp < 0x700 or 0x750 <= cp < 0x780 or 0x8A0 <= cp < 0x900 or 0xFB50 <= cp < 0xFE00 or 0xFE70 <= cp < 0xFF00


def arabic_base():
    cps = set(range(0x621, 0x64B))          # letters
    cps |= set(range(0x64B, 0x653))         # short vowels and shadda
    cps |= set(range(0x660, 0x66A))         # Arabic-Indic digits
    cps |= {0x60C, 0x61B, 0x61F, 0x640}     # comma, semicolon, question mark, tatweel
    cps |= {0x20, 0xA0, 0x21, 0x2E, 0x3A}   # so neutrals inside Arabic text share its design
    return cps


def add_glyph_plane(font):
    """Maps every glyph at GLYPH_PLANE + its index in a (3, 10) format 12 subtable."""
    from fontTools.ttLib.tables._c_m_a_p import CmapSubtable
    cmap = font["cmap"]
    mapping = dict(font.getBestCmap())
    for gid, name in enumerate(font.getGlyphOrder()):
        mapping[GLYPH_PLANE + gid] = name
    cmap.tables = [t for t in cmap.tables if not (t.platformID == 3 and t.platEncID == 10)
                   and not (t.platformID == 0 and t.platEncID in (4, 6))]
    table = CmapSubtable.newSubtable(12)
    table.platformID, table.platEncID, table.language = 3, 10, 0
    table.cmap = mapping
    cmap.tables.append(table)
    cmap.tables.sort(key=lambda t: (t.platformID, t.platEncID, t.language))


def build_arabic(cps):
    """Subset of Noto Sans Arabic with its layout tables, so HarfBuzz can join and ligate."""
    if not os.path.exists(ARABIC_SOURCE):
        sys.exit(f"{ARABIC_SOURCE} not found: apt-get install -y fonts-noto-core")
    font = TTFont(ARABIC_SOURCE)
    options = subset.Options()
    options.hinting = False
    options.glyph_names = False
    options.notdef_outline = True
    options.layout_features = ["*"]
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
    options.name_languages = [0x409]
    options.drop_tables += ["DSIG"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=cps | arabic_base())
    subsetter.subset(font)
    notice = font["name"].getDebugName(0)
    family = FAMILY + " Arabic"
    table = font["name"]
    for name_id in (16, 17):
        table.removeNames(nameID=name_id)
    for name_id, value in {1: family, 2: "Regular", 3: f"{family} Regular", 4: f"{family} Regular",
                           6: f"{FAMILY}Arabic-Regular"}.items():
        table.setName(value, name_id, 3, 1, 0x409)
    add_glyph_plane(font)
    font.recalcTimestamp = False
    font.save(str(OUT_ARABIC))
    return notice, len(font.getGlyphOrder())


def source_face():
    if not os.path.exists(SOURCE_TTC):
        sys.exit(f"{SOURCE_TTC} not found: apt-get install -y fonts-noto-cjk")
    for face in TTCollection(SOURCE_TTC).fonts:
        name = face["name"]
        if name.getDebugName(1) == SOURCE_FAMILY and name.getDebugName(2) == "Regular":
            return face
    sys.exit(f"no {SOURCE_FAMILY} Regular face in {SOURCE_TTC}")


def latin_font():
    if not os.path.exists(LATIN_SOURCE):
        sys.exit(f"{LATIN_SOURCE} not found: apt-get install -y fonts-noto-core")
    font = TTFont(LATIN_SOURCE)
    assert font["head"].unitsPerEm == 1000, "outlines are copied unscaled"
    return font


def append_glyphs(face, latin, cps):
    """Adds the Latin font's outlines for cps to the CID-keyed CFF face."""
    top = face["CFF "].cff.topDictIndex[0]
    charstrings = top.CharStrings
    index = charstrings.charStringsIndex
    fd = top.FDSelect.gidArray[0]  # hints are gone, so any font dict will do
    private = top.FDArray[fd].Private
    global_subrs = face["CFF "].cff.GlobalSubrs
    glyph_set = latin.getGlyphSet()
    latin_cmap = latin.getBestCmap()
    hmtx = face["hmtx"].metrics
    used, next_cid = set(top.charset), 1
    added = {}
    mapping = {}
    for cp in sorted(cps):
        source = latin_cmap[cp]
        if source not in added:
            width = glyph_set[source].width
            pen = T2CharStringPen(width - private.nominalWidthX, None)
            outline = DecomposingRecordingPen(glyph_set)
            glyph_set[source].draw(outline)
            outline.replay(ReverseContourPen(pen))  # TrueType winds the other way
            cs = pen.getCharString(private=private, globalSubrs=global_subrs)
            # the subset keeps the source's sparse CIDs; take the lowest free ones
            while f"cid{next_cid:05d}" in used:
                next_cid += 1
            name = f"cid{next_cid:05d}"
            assert next_cid < top.CIDCount
            used.add(name)
            index.items.append(cs)
            charstrings.charStrings[name] = len(index.items) - 1
            top.charset.append(name)
            top.FDSelect.gidArray.append(fd)
            bounds = cs.calcBounds(None)
            hmtx[name] = (width, bounds[0] if bounds else 0)
            added[source] = name
        mapping[cp] = added[source]
    top.numGlyphs = len(top.charset)
    face.setGlyphOrder(list(top.charset))
    for table in face["cmap"].tables:
        if table.isUnicode() and table.format in (4, 12):
            table.cmap.update({cp: g for cp, g in mapping.items() if table.format == 12 or cp <= 0xFFFF})
    face["OS/2"].recalcUnicodeRanges(face)
    face["OS/2"].recalcAvgCharWidth(face)


def rename(font, notices):
    names = {0: " ".join(notices), 1: FAMILY, 2: "Regular",
             3: f"{FAMILY}-Regular (subset of {SOURCE_FAMILY} and Noto Sans)",
             4: f"{FAMILY} Regular", 6: f"{FAMILY}-Regular"}
    table = font["name"]
    for name_id in (16, 17):
        table.removeNames(nameID=name_id)
    for name_id, value in names.items():
        table.setName(value, name_id, 3, 1, 0x409)
    cff = font["CFF "].cff
    cff.fontNames = [f"{FAMILY}-Regular"]
    top = cff.topDictIndex[0]
    for key, value in (("FullName", f"{FAMILY} Regular"), ("FamilyName", FAMILY)):
        if hasattr(top, key):
            setattr(top, key, value)


def write_license(credits):
    lines = open(DEBIAN_COPYRIGHT, encoding="utf-8").read().splitlines()
    # the stand-alone "License: SIL-1.1" paragraph is the one with the text below it
    start = next(i for i, l in enumerate(lines)
                 if l.strip() == "License: SIL-1.1" and i + 1 < len(lines) and lines[i + 1].startswith(" "))
    body = []
    for line in lines[start + 1:]:
        if not line.startswith(" "):
            break
        body.append("" if line.strip() == "." else line[1:])
    head = [f"{OUT_FONT.name} and {OUT_ARABIC.name} are subsets of these fonts, all under the SIL Open Font License 1.1:", ""]
    head += [f"{family}: {notice}" for family, notice in credits] + [""]
    OUT_LICENSE.write_text("\n".join(head + body).rstrip() + "\n", encoding="utf-8")


def check(cjk_cps, latin_cps):
    """Reloads the written font and compares each character with its source glyph."""
    out = TTFont(str(OUT_FONT))
    out_glyphs, out_cmap = out.getGlyphSet(), out.getBestCmap()
    bad = []
    for cps, src in ((cjk_cps, source_face()), (latin_cps, latin_font())):
        src_glyphs, src_cmap = src.getGlyphSet(), src.getBestCmap()
        for cp in cps:
            have, want = out_glyphs[out_cmap[cp]], src_glyphs[src_cmap[cp]]
            boxes = []
            for glyph in (have, want):
                pen = BoundsPen(src_glyphs)
                glyph.draw(pen)
                boxes.append(pen.bounds or (0, 0, 0, 0))
            # cubic conversion rounds control points, so allow a unit or two
            if have.width != want.width or max(abs(a - b) for a, b in zip(*boxes)) > 2:
                bad.append(cp)
    if bad:
        sys.exit("glyphs differ from their source: " + " ".join(f"U+{cp:04X}" for cp in sorted(bad)))


def main():
    wanted = base_codepoints()
    origin = {}
    for path, text in shown_texts():
        for cp in code_points(text):
            if cp not in wanted:
                origin.setdefault(cp, path)
            wanted.add(cp)

    arabic = {cp for cp in wanted if is_arabic(cp)}
    wanted -= arabic
    arabic_notice, arabic_glyphs = build_arabic(arabic)

    face = source_face()
    latin = latin_font()
    cjk_cmap, latin_cmap = face.getBestCmap(), latin.getBestCmap()
    from_latin = {cp for cp in wanted
                  if cp in latin_cmap and (from_latin_source(cp) or cp not in cjk_cmap)}
    from_cjk = {cp for cp in wanted - from_latin if cp in cjk_cmap}
    missing = sorted(wanted - from_latin - from_cjk)

    options = subset.Options()
    options.hinting = False
    options.glyph_names = False
    options.notdef_outline = True
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
    options.name_languages = [0x409]
    # raylib draws code point by code point, so no shaping tables.
    options.layout_features = []
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "BASE", "vhea", "vmtx", "VORG"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=from_cjk)
    subsetter.subset(face)
    append_glyphs(face, latin, from_latin)

    credits = [(SOURCE_FAMILY + " Regular", face["name"].getDebugName(0)),
               ("Noto Sans Regular", latin["name"].getDebugName(0))]
    rename(face, [notice for _, notice in credits])
    credits.append(("Noto Sans Arabic Regular", arabic_notice))
    add_glyph_plane(face)
    face.recalcTimestamp = False  # same input, same bytes
    OUT_DIR.mkdir(parents=True, exist_ok=True)
    face.save(str(OUT_FONT))
    write_license(credits)
    check(from_cjk, from_latin)

    glyphs = len(face.getGlyphOrder())
    size = OUT_FONT.stat().st_size
    print(f"{OUT_FONT.relative_to(ROOT)}: {size:,} bytes, {glyphs} glyphs, "
          f"{len(from_cjk)} characters from {SOURCE_FAMILY}, {len(from_latin)} from Noto Sans")
    print(f"{OUT_ARABIC.relative_to(ROOT)}: {OUT_ARABIC.stat().st_size:,} bytes, {arabic_glyphs} glyphs")
    if missing:
        print("these characters have no glyph in either source font:", file=sys.stderr)
        for cp in missing:
            where = origin.get(cp)
            ch = chr(cp) if unicodedata.category(chr(cp))[0] not in "CZ" else " "
            print(f"  U+{cp:04X} {ch}  {where.relative_to(ROOT) if where else ''}", file=sys.stderr)
        sys.exit(1)


if __name__ == "__main__":
    main()
