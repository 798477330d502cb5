"""Prints, sorted and without duplicates, every character the game may draw as text:
the texts of assets/**/*.xml, the captions of assets/Localization/Captions.txt, the string literals of assets/**/*.json and src/**/*.cs, plus printable ASCII, Latin-1, Latin Extended-A and basic Cyrillic in full."""
import json, pathlib, re, sys
import xml.etree.ElementTree as ET

repo = pathlib.Path(sys.argv[1])
chars = set()
ranges = [(0x20, 0x7E), (0xA0, 0xFF), (0x100, 0x17F), (0x400, 0x45F), (0x2010, 0x2027), (0x3000, 0x3002), (0xFF01, 0xFF1F)]
for lo, hi in ranges:
    chars.update(chr(c) for c in range(lo, hi + 1))

def add(text):
    chars.update(ch for ch in text if ch.isprintable())

for f in sorted(repo.glob("assets/**/*.xml")):
    try:
        root = ET.parse(f).getroot()
    except ET.ParseError as e:
        print(f"collect_chars: {f}: {e}", file=sys.stderr)
        continue
    for el in root.iter():
        add(el.text or "")
        for v in el.attrib.values():
            add(v)

captions = repo / "assets" / "Localization" / "Captions.txt"
if captions.exists():
    add(captions.read_text(encoding="utf-8").replace("\t", " "))

# Data files may carry comments, so their strings are taken literal by literal.
literal = re.compile(r'"(?:[^"\\\n]|\\.)*"')

def add_literals(text):
    for m in literal.finditer(text):
        try:
            add(json.loads(m.group(0)))
        except ValueError:
            add(m.group(0)[1:-1])

for f in sorted(repo.glob("assets/**/*.json")):
    add_literals(f.read_text(encoding="utf-8"))

for f in sorted(repo.glob("src/**/*.cs")):
    add_literals(f.read_text(encoding="utf-8"))

sys.stdout.write("".join(sorted(chars)))
