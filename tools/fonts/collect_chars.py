"""Prints, sorted and without duplicates, every character the game may draw as text:
the texts of assets/**/*.xml, the string values of assets/**/*.json, the string literals of
src/**/*.cs, plus printable ASCII, Latin-1, Latin Extended-A and basic Cyrillic in full."""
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

def walk(value):
    if isinstance(value, str):
        add(value)
    elif isinstance(value, list):
        for v in value: walk(v)
    elif isinstance(value, dict):
        for v in value.values(): walk(v)

for f in sorted(repo.glob("assets/**/*.json")):
    try:
        walk(json.loads(f.read_text(encoding="utf-8")))
    except (ValueError, UnicodeDecodeError) as e:
        print(f"collect_chars: {f}: {e}", file=sys.stderr)

literal = re.compile(r'"(?:[^"\\\n]|\\.)*"')
for f in sorted(repo.glob("src/**/*.cs")):
    for m in literal.finditer(f.read_text(encoding="utf-8")):
        add(m.group(0)[1:-1])

sys.stdout.write("".join(sorted(chars)))
