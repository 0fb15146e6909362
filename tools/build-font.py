#!/usr/bin/env python3
"""Builds src/game/content/fonts/GameSans.otf, the game's only font.

raylib's LoadFontEx can't read a .ttc, and the full CJK face is ~16 MB, so we
pull the Regular Simplified Chinese face out of the system collection and keep
only the characters the game can show: a fixed base set plus every character
found in src/game string literals and content texts. Rerun after adding text;
tests/Content/FontCoverageTests.cs fails when the font falls behind.

Dev-time needs: apt-get install -y fonts-noto-cjk python3-fonttools
"""
import os
import sys

try:
    from fontTools import subset
    from fontTools.ttLib import TTCollection
except ImportError:
    # A pyenv/venv python3 may shadow the system one that has python3-fonttools.
    system_python = "/usr/bin/python3"
    if os.path.exists(system_python) and os.path.realpath(sys.executable) != os.path.realpath(system_python):
        os.execv(system_python, [system_python] + sys.argv)
    sys.exit("fontTools is missing: apt-get install -y python3-fonttools")

import glob
import unicodedata
import xml.etree.ElementTree as ET
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent
GAME = ROOT / "src" / "game"
CONTENT = GAME / "content"
OUT_DIR = CONTENT / "fonts"
OUT_FONT = OUT_DIR / "GameSans.otf"
OUT_LICENSE = OUT_DIR / "OFL.txt"

SOURCE_TTC_GLOB = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
SOURCE_FAMILY = "Noto Sans CJK SC"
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
        if prefix.count("@") > 1 or (j > i and i > 0 and (s[i - 1].isalnum() or s[i - 1] == "_")):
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


def code_points(text):
    # join surrogate pairs written as two \u escapes
    text = text.encode("utf-16-le", "surrogatepass").decode("utf-16-le", "replace")
    return {ord(c) for c in text if unicodedata.category(c) != "Cc"}


# --- font --------------------------------------------------------------------

def source_face():
    paths = sorted(glob.glob(SOURCE_TTC_GLOB))
    if not paths:
        sys.exit(f"{SOURCE_TTC_GLOB} not found: apt-get install -y fonts-noto-cjk")
    collection = TTCollection(paths[0])
    for face in collection.fonts:
        name = face["name"]
        if name.getDebugName(1) == SOURCE_FAMILY and name.getDebugName(2) == "Regular":
            return paths[0], face
    sys.exit(f"no {SOURCE_FAMILY} Regular face in {paths[0]}")


def rename(font):
    names = {1: FAMILY, 2: "Regular", 3: f"{FAMILY}-Regular (subset of {SOURCE_FAMILY})",
             4: f"{FAMILY} Regular", 6: f"{FAMILY}-Regular"}
    table = font["name"]
    for rec in list(table.names):
        if rec.nameID in (16, 17):
            table.removeNames(nameID=rec.nameID)
    for name_id, value in names.items():
        table.setName(value, name_id, 3, 1, 0x409)
    cff = font["CFF "].cff
    cff.fontNames = [f"{FAMILY}-Regular"]
    top = cff.topDictIndex[0]
    for key, value in (("FullName", f"{FAMILY} Regular"), ("FamilyName", FAMILY)):
        if hasattr(top, key):
            setattr(top, key, value)


def write_license(font):
    lines = open(DEBIAN_COPYRIGHT, encoding="utf-8").read().splitlines()
    # the stand-alone "License: SIL-1.1" paragraph is the one with the text below it
    start = next(i for i, l in enumerate(lines)
                 if l.strip() == "License: SIL-1.1" and i + 1 < len(lines) and lines[i + 1].startswith(" "))
    body = []
    for line in lines[start + 1:]:
        if not line.startswith(" "):
            break
        body.append("" if line.strip() == "." else line[1:])
    notice = font["name"].getDebugName(0) or ""
    text = "\n".join([f"Copyright {notice}".replace("Copyright ©", "Copyright (c)"), ""] + body).rstrip() + "\n"
    OUT_LICENSE.write_text(text, encoding="utf-8")


def main():
    wanted = base_codepoints()
    origin = {}
    for path, text in shown_texts():
        for cp in code_points(text):
            if cp not in wanted:
                origin.setdefault(cp, path)
            wanted.add(cp)

    ttc_path, face = source_face()
    cmap = face.getBestCmap()
    missing = sorted(cp for cp in wanted if cp not in cmap)

    options = subset.Options()
    options.hinting = False
    options.glyph_names = False
    options.notdef_outline = True
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
    options.name_languages = [0x409]
    # raylib draws code point by code point, so no shaping features; kern stays
    # for anyone measuring with HarfBuzz.
    options.layout_features = ["kern"]
    options.drop_tables += ["vhea", "vmtx", "VORG", "BASE"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=wanted)
    subsetter.subset(face)

    rename(face)
    face.recalcTimestamp = False  # same input, same bytes
    OUT_DIR.mkdir(parents=True, exist_ok=True)
    face.save(str(OUT_FONT))
    write_license(face)

    glyphs = len(face.getGlyphOrder())
    size = OUT_FONT.stat().st_size
    print(f"{OUT_FONT.relative_to(ROOT)}: {size:,} bytes, {glyphs} glyphs, "
          f"{len(wanted) - len(missing)} characters (from {ttc_path})")
    if missing:
        print("these characters have no glyph in the source font:", file=sys.stderr)
        for cp in missing:
            where = origin.get(cp)
            ch = chr(cp) if unicodedata.category(chr(cp))[0] not in "CZ" else " "
            print(f"  U+{cp:04X} {ch}  {where.relative_to(ROOT) if where else ''}", file=sys.stderr)
        sys.exit(1)


if __name__ == "__main__":
    main()
