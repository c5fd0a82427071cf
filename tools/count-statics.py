#!/usr/bin/env python3
"""Counts the static mutable state in C# sources (src/ by default).

  python3 tools/count-statics.py [FOLDER...] [--list]

Counted, one declaration each:
  fields       static fields that are not const or readonly, static auto-properties with a setter,
               static field-like events;
  collections  static readonly fields whose value is a mutable collection (lists, dictionaries, sets,
               queues, arrays, builders): the field stays, its contents change;
  singletons   static fields or properties named instance, Instance, _instance or _Instance.
[ThreadStatic] fields and fields marked with a "// static-ok" comment are counted apart (they are per thread, or
shown to hold no state of a run). --list prints every counted line."""
import os
import re
import sys

MUTABLE_COLLECTION = re.compile(
    r"\b(List|Dictionary|HashSet|SortedSet|SortedDictionary|Queue|Stack|LinkedList|ConcurrentDictionary|"
    r"ConcurrentQueue|ConcurrentBag|ConcurrentStack|BlockingCollection|StringBuilder|ConditionalWeakTable|"
    r"PriorityQueue|Channel|ListSnapshot)\s*<|\bStringBuilder\b|\[\]\s+\w+\s*=")
MODIFIERS = r"(?:(?:public|private|protected|internal|static|readonly|volatile|new|unsafe|required)\s+)*"
DECL = re.compile(r"^\s*(?:\[[^\]]*\]\s*)*" + MODIFIERS + r"static\s+" + MODIFIERS)
SINGLETON = re.compile(r"\b_?[iI]nstance\b\s*(?:[;={]|$)")


def strip(text):
    """Drops comments and the contents of string and char literals, keeping the lines where they are."""
    out, i, n = [], 0, len(text)
    while i < n:
        c = text[i]
        if text.startswith("//", i):
            j = text.find("\n", i)
            j = n if j < 0 else j
            out.append(" static-ok" if "static-ok" in text[i:j] else "")
            i = j
        elif text.startswith("/*", i):
            j = text.find("*/", i + 2)
            j = n if j < 0 else j + 2
            out.append("\n" * text.count("\n", i, j))
            i = j
        elif c == '"' or (c in "@$" and i + 1 < n and text[i + 1] in '"@$'):
            # a string: skip prefix characters, then to the closing quote (verbatim strings double their quotes)
            j = i
            verbatim = False
            while j < n and text[j] in "@$":
                verbatim |= text[j] == "@"
                j += 1
            if text.startswith('"""', j):
                k = text.find('"""', j + 3)
                k = n if k < 0 else k + 3
            else:
                k = j + 1
                while k < n:
                    if verbatim and text.startswith('""', k):
                        k += 2
                        continue
                    if not verbatim and text[k] == "\\":
                        k += 2
                        continue
                    if text[k] == '"':
                        k += 1
                        break
                    k += 1
            out.append('""' + "\n" * text.count("\n", i, k))
            i = k
        elif c == "'":
            k = i + 1
            while k < n and text[k] != "'":
                k += 2 if text[k] == "\\" else 1
            out.append("' '")
            i = k + 1
        else:
            out.append(c)
            i += 1
    return "".join(out)


def classify(line, following=""):
    """The kind of static state a declaration line holds, or None (<paramref>following</paramref>: the next line,
    where a property's accessors may start)."""
    if not DECL.match(line):
        return None
    if re.search(r"\b(const|class|struct|record|interface|enum|delegate|operator|implicit|explicit|extern)\b", line):
        return None
    if following.lstrip().startswith(("{", "=>")) and "=" not in line and ";" not in line:
        line = line + " " + following  # accessors on the next line
    head = line.split("=>")[0]
    is_event = re.search(r"\bevent\b", head) is not None
    if not is_event and re.search(r"\w\s*(<[^>]*>)?\s*\(", head.split("=")[0]):
        return None  # a method
    declared = re.split(r"[=;{]", head)[0]
    singleton = SINGLETON.search(declared + ";") is not None and not re.search(r"\breadonly\b", declared)
    if "{" in head and not is_event:
        # a property: auto-properties with a setter hold state; others have a backing field counted on its own
        if re.search(r"\{\s*(get\s*;\s*)?(private\s+|internal\s+|protected\s+)?(set|init)\s*;", head):
            return "singleton" if singleton else "field"
        return "singleton" if singleton and re.search(r"\{\s*get\s*;", head) else None
    if "=>" in line and "=" not in head:
        return None  # an expression-bodied property
    readonly = re.search(r"\breadonly\b", head) is not None
    if singleton:
        return "singleton"
    if is_event or not readonly:
        return "field"
    return "collection" if MUTABLE_COLLECTION.search(line) else None


def main(argv):
    listing = "--list" in argv
    roots = [a for a in argv if not a.startswith("--")] or ["src"]
    counts = {"field": 0, "collection": 0, "singleton": 0}
    apart = {"threadstatic": 0, "ok": 0}
    files = set()
    for root in roots:
        for folder, dirs, names in os.walk(root):
            dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
            for name in sorted(names):
                if not name.endswith(".cs"):
                    continue
                path = os.path.join(folder, name)
                with open(path, encoding="utf-8-sig") as f:
                    lines = strip(f.read()).split("\n")
                for no, line in enumerate(lines, 1):
                    kind = classify(line, lines[no] if no < len(lines) else "")
                    if kind is None:
                        continue
                    previous = lines[no - 2] if no > 1 else ""
                    if "ThreadStatic" in line or "ThreadStatic" in previous:
                        apart["threadstatic"] += 1
                        continue
                    if "static-ok" in line:
                        apart["ok"] += 1
                        continue
                    counts[kind] += 1
                    files.add(path)
                    if listing:
                        print(f"{kind:10} {path}:{no}: {line.strip()}")
    print(f"static mutable fields: {counts['field']}, static mutable collections: {counts['collection']}, "
          f"singletons: {counts['singleton']}, in {len(files)} files "
          f"(apart: {apart['threadstatic']} [ThreadStatic], {apart['ok']} marked static-ok)")


if __name__ == "__main__":
    main(sys.argv[1:])
