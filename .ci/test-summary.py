#!/usr/bin/env python3
"""Prints one line "N passed, N failed, N skipped" summed over the per-project result lines
("Passed!  - Failed: 0, Passed: 12, Skipped: 1, Total: 13, ...") of a dotnet test log.

usage: test-summary.py LOG [EXPECTED_PROJECTS]
Exit 0 when nothing failed and every project reported; 1 otherwise (a test host that dies
prints no result line). Standard library only.
"""
import re
import sys

LINE = re.compile(r"(Passed|Failed)!\s+-\s+Failed:\s*(\d+),\s*Passed:\s*(\d+),\s*Skipped:\s*(\d+),\s*Total:\s*(\d+)")


def main():
    path = sys.argv[1]
    expected = int(sys.argv[2]) if len(sys.argv) > 2 else 0
    passed = failed = skipped = projects = 0
    with open(path, encoding="utf-8", errors="replace") as f:
        for line in f:
            m = LINE.search(line)
            if not m:
                continue
            projects += 1
            failed += int(m.group(2))
            passed += int(m.group(3))
            skipped += int(m.group(4))
    print(f"{passed} passed, {failed} failed, {skipped} skipped")
    if projects < expected:
        print(f"ci: {projects} test projects reported results, expected {expected}", file=sys.stderr)
        return 1
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
