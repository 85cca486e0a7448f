#!/usr/bin/env python3
"""Folders of a C# project that refer to each other in circles.

    python3 tools/folder-cycles.py src/CarMissions.Game [-v]

Every top folder of the project is a node (its subfolders are part of it; files at the root are
'.'); folder A depends on B when a file in A names a type declared in B or calls an extension
method declared in B. Prints each cycle (a strongly connected set of folders) with the references
that make it, as file:line, and exits 1 if there is any; -v prints every edge between folders.

It reads tokens, not a compiler's symbols, so it follows C#'s own rules where they decide
whether a name is a type:
  - comments, strings and char literals are skipped; code inside interpolation holes is read;
  - a name after '.' is a member (the project has one namespace, so no qualified type names),
    unless what precedes the dot is a namespace;
  - a name right after a type (`int MainMenu`, `List<Race> races`) is being declared, not used;
    so is a name before '=' or a named argument's ':'; enum members are declarations;
  - a bare name that is a member of an enclosing type (any of its parts) wins over a type of
    that name, except where only a type can stand (`Level Level { get; }`, `new Level()`);
  - a call after a dot to a name that only an extension method of the project has (no ordinary
    method of the project is named so) uses that extension; a same-named method of another
    assembly would be taken for it, so extension methods want distinct names.
A type declared in two folders (a partial type split across them) is reported as a problem.
"""
import collections
import os
import re
import sys

KEYWORDS = set("""
abstract as base bool break byte case catch char checked class const continue decimal default
delegate do double else enum event explicit extern false finally fixed float for foreach goto if
implicit in int interface internal is lock long namespace new null object operator out override
params private protected public readonly ref return sbyte sealed short sizeof stackalloc static
string struct switch this throw true try typeof uint ulong unchecked unsafe ushort using virtual
void volatile while
add and alias async await by descending dynamic equals from get global group init into join let
managed nameof nint not notnull nuint on or orderby partial record remove required scoped select
set unmanaged value var when where with yield file
""".split())
# Keywords after which a name is being declared (`int x`, `var x`), like after a type name.
TYPE_KEYWORDS = set("bool byte char decimal double dynamic float int long nint nuint object sbyte short string uint ulong ushort var void".split())
TYPE_DECL = {"class", "struct", "interface", "enum", "record"}


def tokenize(src):
    """(kind, text, line) for identifiers ('id'), numbers ('num') and punctuation ('p')."""
    out = []
    i, n, line = 0, len(src), 1

    def skip_string(i, verbatim, interp, raw_quotes=0):
        """Index just after a string starting at src[i] (the opening quote); reads holes as code."""
        nonlocal line
        if raw_quotes:
            i += raw_quotes
            end = '"' * raw_quotes
            while i < n and not src.startswith(end, i):
                if src[i] == '\n':
                    line += 1
                if interp and src[i] == '{':
                    i = read_hole(i + 1)
                    continue
                i += 1
            return i + raw_quotes
        i += 1
        while i < n:
            c = src[i]
            if c == '\n':
                line += 1
            if c == '\\' and not verbatim:
                i += 2
                continue
            if c == '"':
                if verbatim and i + 1 < n and src[i + 1] == '"':
                    i += 2
                    continue
                return i + 1
            if interp and c == '{':
                if i + 1 < n and src[i + 1] == '{':
                    i += 2
                    continue
                i = read_hole(i + 1)
                continue
            i += 1
        return i

    def read_hole(i):
        """Tokenizes an interpolation hole's code up to its closing brace."""
        depth = 0
        while i < n:
            j = lex_one(i)
            if j is None:
                c = src[i]
                if c in '([{':
                    depth += 1
                elif c in ')]}':
                    if depth == 0:
                        return i + 1
                    depth -= 1
                # A format part (`{x:F1}`) is text up to the brace.
                if c == ':' and depth == 0 and not (i + 1 < n and src[i + 1] == ':'):
                    while i < n and src[i] != '}':
                        i += 1
                    return i + 1
                out.append(('p', c, line))
                i += 1
            else:
                i = j
        return i

    def lex_one(i):
        """Lexes a comment, string, char, identifier or number at i; returns the next index or None."""
        nonlocal line
        c = src[i]
        if c == '\n':
            line += 1
            return i + 1
        if c.isspace():
            return i + 1
        if src.startswith('//', i):
            j = src.find('\n', i)
            return n if j < 0 else j
        if src.startswith('/*', i):
            j = src.find('*/', i + 2)
            j = n if j < 0 else j + 2
            line += src.count('\n', i, j)
            return j
        m = re.match(r'(\$*)(@?)(\$*)("""+|")', src[i:i + 12])
        if m:
            prefix = len(m.group(1)) + len(m.group(2)) + len(m.group(3))
            quotes = m.group(4)
            interp = bool(m.group(1) or m.group(3))
            raw = len(quotes) if len(quotes) >= 3 else 0
            return skip_string(i + prefix, bool(m.group(2)), interp, raw)
        if c == "'":
            j = i + 1
            while j < n and src[j] != "'":
                j += 2 if src[j] == '\\' else 1
            return j + 1
        if c == '#' and (i == 0 or src[src.rfind('\n', 0, i) + 1:i].strip() == ''):
            j = src.find('\n', i)
            return n if j < 0 else j
        m = re.match(r'@?[A-Za-z_]\w*', src[i:i + 200])
        if m:
            out.append(('id', m.group(0).lstrip('@'), line))
            return i + len(m.group(0))
        m = re.match(r'\d[\w.]*', src[i:i + 100])
        if m:
            out.append(('num', m.group(0), line))
            return i + len(m.group(0))
        return None

    while i < n:
        j = lex_one(i)
        if j is None:
            two = src[i:i + 2]
            if two in ('..', '=>', '==', '!=', '<=', '>=', '?.', '??', '::', '&&', '||', '+=', '-=', '*=', '/=', '++', '--'):
                out.append(('p', two, line))
                i += 2
            else:
                out.append(('p', src[i], line))
                i += 1
        else:
            i = j
    return out


def declared_types(toks):
    """The types a file declares as (name, first token, last token), and the indices of enum member tokens."""
    types, enum_members = [], set()
    for k, (kind, text, _) in enumerate(toks):
        if kind != 'id':
            continue
        if text in TYPE_DECL and k + 1 < len(toks):
            j = k + 1
            if text == 'record' and toks[j][1] in ('struct', 'class'):
                j += 1
            if toks[j][0] == 'id' and toks[j][1] not in KEYWORDS:
                types.append((toks[j][1], j, type_end(toks, j)))
                if text == 'enum':
                    enum_members |= enum_body(toks, j)
        elif text == 'delegate' and k > 0 and toks[k - 1][1] != '=':
            # delegate Ret Name(...)
            j = k + 1
            while j < len(toks) and toks[j][1] != '(':
                j += 1
            if toks[j - 1][0] == 'id':
                types.append((toks[j - 1][1], j - 1, type_end(toks, j - 1)))
    return types, enum_members


def type_end(toks, name_at):
    """Index of the brace (or semicolon) that closes the type declared at name_at."""
    j, parens = name_at, 0
    while j < len(toks):
        t = toks[j][1]
        if t in ('(', '['):
            parens += 1
        elif t in (')', ']'):
            parens -= 1
        elif parens == 0 and t == ';':
            return j
        elif parens == 0 and t == '{':
            depth = 0
            while j < len(toks):
                if toks[j][1] == '{':
                    depth += 1
                elif toks[j][1] == '}':
                    depth -= 1
                    if depth == 0:
                        return j
                j += 1
            return j
        j += 1
    return j


def enum_body(toks, name_at):
    j = name_at
    while j < len(toks) and toks[j][1] != '{':
        j += 1
    members, expect_name = set(), True
    j += 1
    while j < len(toks) and toks[j][1] != '}':
        if expect_name and toks[j][0] == 'id':
            members.add(j)
            expect_name = False
        elif toks[j][1] == ',':
            expect_name = True
        j += 1
    return members


def is_declared_name(toks, k):
    """True when the identifier at k is being declared or is a member/argument name, not a type use."""
    prev = toks[k - 1] if k > 0 else None
    nxt = toks[k + 1] if k + 1 < len(toks) else ('p', '', 0)
    if prev is not None:
        pkind, ptext, _ = prev
        if pkind == 'id' and (ptext not in KEYWORDS or ptext in TYPE_KEYWORDS):
            return True  # `Type Name`
        if pkind == 'p' and ptext in ('>', ']', '?', '*') and nxt[1] in ('=', ';', '{', '=>', '(', ',', ')', 'in'):
            return True  # `List<T> name`, `int[] name`, `Foo? name`
    if nxt[1] == '=':
        return True  # assignment or initializer target: a member, never a type
    if nxt[1] == ':' and prev is not None and prev[1] in ('(', ','):
        return True  # named argument
    return False


def type_position(toks, k):
    """True where only a type can stand: before a declared name, after new/typeof/is/as."""
    nxt = toks[k + 1] if k + 1 < len(toks) else ('p', '', 0)
    if nxt[0] == 'id' and nxt[1] not in KEYWORDS:
        return True
    return k > 0 and toks[k - 1][1] in ('new', 'typeof', 'is', 'as')


def methods(toks):
    """Names of the extension methods and of the ordinary methods a file declares."""
    extensions, ordinary = set(), set()
    for k, (kind, text, _) in enumerate(toks):
        if kind != 'id' or text in KEYWORDS or k == 0 or not is_declared_name(toks, k):
            continue
        j = k + 1
        if j < len(toks) and toks[j][1] == '<':
            depth = 0
            while j < len(toks):
                depth += {'<': 1, '>': -1}.get(toks[j][1], 0)
                j += 1
                if depth == 0:
                    break
        if j < len(toks) and toks[j][1] == '(':
            is_extension = j + 1 < len(toks) and toks[j + 1][1] == 'this'
            (extensions if is_extension else ordinary).add(text)
    return extensions, ordinary


def member_names(toks, types):
    """Names declared as members, fields, parameters or locals: by the innermost type holding them,
    and (for top-level code) by the file."""
    by_type, loose = collections.defaultdict(set), set()
    for k, (kind, text, _) in enumerate(toks):
        if kind == 'id' and text not in KEYWORDS and k > 0 and is_declared_name(toks, k) \
                and toks[k + 1 if k + 1 < len(toks) else k][1] in ('=', ';', '{', '=>', '(', ',', ')', '<'):
            holders = [t for t in types if t[1] < k <= t[2]]
            if holders:
                by_type[max(holders, key=lambda t: t[1])[0]].add(text)
            else:
                loose.add(text)
    return by_type, loose


def analyse(root):
    files = []
    for d, dirs, fs in os.walk(root):
        dirs[:] = sorted(x for x in dirs if x not in ('bin', 'obj'))
        for f in sorted(fs):
            if f.endswith('.cs'):
                p = os.path.join(d, f)
                folder = os.path.relpath(d, root).replace(os.sep, '/').split('/')[0]
                with open(p, encoding='utf-8-sig') as fh:
                    toks = tokenize(fh.read())
                files.append((os.path.relpath(p, root).replace(os.sep, '/'), folder, toks))

    type_folders = collections.defaultdict(set)   # type -> folders declaring it
    type_members = collections.defaultdict(set)   # type -> member names, over all its parts
    extension_folders = collections.defaultdict(set)   # extension method -> folders declaring it
    ordinary_methods = set()
    namespaces = set()
    per_file = {}
    for rel, folder, toks in files:
        types, enum_members = declared_types(toks)
        for name, _, _ in types:
            type_folders[name].add(folder)
        for k, (kind, text, _) in enumerate(toks):
            if text == 'namespace':
                j = k + 1
                while j < len(toks) and (toks[j][0] == 'id' or toks[j][1] == '.'):
                    if toks[j][0] == 'id':
                        namespaces.add(toks[j][1])
                    j += 1
        extensions, ordinary = methods(toks)
        for name in extensions:
            extension_folders[name].add(folder)
        ordinary_methods |= ordinary
        by_type, loose = member_names(toks, types)
        for name, members in by_type.items():
            type_members[name] |= members
        per_file[rel] = (types, enum_members, loose)

    problems = []
    for t, fs in sorted(type_folders.items()):
        if len(fs) > 1:
            problems.append(f"type {t} is declared in more than one folder: {', '.join(sorted(fs))}")

    edges = collections.defaultdict(list)   # (from, to) -> [(file, line, name)]
    for rel, folder, toks in files:
        types, enum_members, loose = per_file[rel]
        for k, (kind, text, line) in enumerate(toks):
            if kind != 'id':
                continue
            after_dot = k > 0 and toks[k - 1][1] in ('.', '?.')
            # A call after a dot to a name that only an extension method has is that extension.
            if after_dot and text in extension_folders and text not in ordinary_methods \
                    and k + 1 < len(toks) and toks[k + 1][1] in ('(', '<'):
                for target in extension_folders[text]:
                    if target != folder:
                        edges[(folder, target)].append((rel, line, text + '()'))
                continue
            if text not in type_folders or k in enum_members:
                continue
            if k > 0 and toks[k - 1][1] in ('.', '?.', '::'):
                before = toks[k - 2][1] if k > 1 else ''
                if before not in namespaces and before != 'global':
                    continue
            if is_declared_name(toks, k):
                continue
            # Declared here or a member of the type being written: C# finds the member first, except
            # where only a type can stand (`Foo Foo { get; }`, `new Foo()`).
            if not type_position(toks, k) and (text in loose or any(
                    text in type_members[name] for name, first, last in types if first < k <= last)):
                continue
            for target in type_folders[text]:
                if target != folder:
                    edges[(folder, target)].append((rel, line, text))
    return edges, problems


def cycles(edges):
    """Strongly connected sets of two or more folders (Tarjan)."""
    graph = collections.defaultdict(set)
    for a, b in edges:
        graph[a].add(b)
        graph.setdefault(b, set())
    index, low, stack, on, out = {}, {}, [], set(), []

    def visit(v):
        index[v] = low[v] = len(index)
        stack.append(v)
        on.add(v)
        for w in sorted(graph[v]):
            if w not in index:
                visit(w)
                low[v] = min(low[v], low[w])
            elif w in on:
                low[v] = min(low[v], index[w])
        if low[v] == index[v]:
            comp = []
            while True:
                w = stack.pop()
                on.discard(w)
                comp.append(w)
                if w == v:
                    break
            if len(comp) > 1:
                out.append(sorted(comp))

    for v in sorted(graph):
        if v not in index:
            visit(v)
    return out


def main(argv):
    verbose = '-v' in argv
    roots = [a for a in argv if a != '-v']
    if not roots:
        print(__doc__.strip().splitlines()[2].strip())
        return 2
    failed = False
    for root in roots:
        clean = True
        edges, problems = analyse(root)
        if verbose:
            for (a, b), uses in sorted(edges.items()):
                print(f"{root}: {a} -> {b}: {', '.join(sorted({u[2] for u in uses}))}")
        for p in problems:
            print(f"{root}: {p}")
            clean = False
        for comp in cycles(edges):
            clean = False
            print(f"{root}: folders in a cycle: {', '.join(comp)}")
            for (a, b), uses in sorted(edges.items()):
                if a in comp and b in comp:
                    shown = ', '.join(f"{f}:{ln} {name}" for f, ln, name in uses[:4])
                    more = f" and {len(uses) - 4} more" if len(uses) > 4 else ""
                    print(f"  {a} -> {b}: {shown}{more}")
        if clean:
            print(f"{root}: no folder cycles")
        failed |= not clean
    return 1 if failed else 0


if __name__ == '__main__':
    sys.exit(main(sys.argv[1:]))
