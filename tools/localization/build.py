#!/usr/bin/env python3
"""Builds Assets/Master/localization.json from the row files beside this script.

Each area of the game keeps its texts in its own tab-separated file here (Id, Ja, En; one row a
line, '#' starts a comment line), so that work on different areas never edits the same lines.
The table is written sorted by id; a repeated id or a missing text stops the build.
Within a text, \\n stands for a line break and \\t for a tab.
"""
import json
import pathlib
import sys

HERE = pathlib.Path(__file__).resolve().parent
OUT = HERE.parent.parent / "Assets" / "Master" / "localization.json"


def unescape(text: str) -> str:
    return text.replace("\\n", "\n").replace("\\t", "\t")


def main() -> int:
    rows = {}
    errors = []
    for path in sorted(HERE.glob("*.tsv")):
        for number, line in enumerate(path.read_text(encoding="utf-8").splitlines(), 1):
            if not line.strip() or line.startswith("#"):
                continue
            cells = line.split("\t")
            where = f"{path.name}:{number}"
            if len(cells) != 3:
                errors.append(f"{where}: expected 3 tab-separated cells, found {len(cells)}")
                continue
            try:
                text_id = int(cells[0])
            except ValueError:
                errors.append(f"{where}: id '{cells[0]}' is not an integer")
                continue
            ja, en = unescape(cells[1]), unescape(cells[2])
            if not ja or not en:
                errors.append(f"{where}: id {text_id} lacks its Japanese or English text")
            if text_id in rows:
                errors.append(f"{where}: id {text_id} already given in {rows[text_id][0]}")
                continue
            rows[text_id] = (where, ja, en)
    if errors:
        print("\n".join(errors), file=sys.stderr)
        return 1
    table = {"Datas": [{"Id": i, "Ja": rows[i][1], "En": rows[i][2]} for i in sorted(rows)]}
    OUT.parent.mkdir(parents=True, exist_ok=True)
    OUT.write_text(json.dumps(table, ensure_ascii=False, indent=1) + "\n", encoding="utf-8")
    print(f"{OUT.relative_to(HERE.parent.parent)}: {len(rows)} rows")
    return 0


if __name__ == "__main__":
    sys.exit(main())
