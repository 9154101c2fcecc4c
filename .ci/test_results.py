#!/usr/bin/env python3
"""Reads the .trx files of a test run: prints every failed test with its message, or the totals.

Usage: test_results.py failures DIR | test_results.py counts DIR
"""
import glob
import os
import sys
import xml.etree.ElementTree as ET

NS = {"t": "http://microsoft.com/schemas/VisualStudio/TeamTest/2010"}
STACK_LINES = 8


def runs(folder):
    for path in sorted(glob.glob(os.path.join(folder, "**", "*.trx"), recursive=True)):
        try:
            yield path, ET.parse(path).getroot()
        except ET.ParseError as e:
            print(f"unreadable test results {path}: {e}")


def failures(folder):
    failed = 0
    for path, root in runs(folder):
        for result in root.iterfind(".//t:UnitTestResult", NS):
            if result.get("outcome") != "Failed":
                continue
            failed += 1
            print(f"FAILED {result.get('testName')}  ({os.path.basename(path)})")
            message = result.findtext("t:Output/t:ErrorInfo/t:Message", default="", namespaces=NS).strip()
            stack = result.findtext("t:Output/t:ErrorInfo/t:StackTrace", default="", namespaces=NS).strip()
            for line in message.splitlines():
                print(f"    {line}")
            for line in stack.splitlines()[:STACK_LINES]:
                print(f"    {line.strip()}")
    if failed:
        print(f"{failed} failed test(s) listed above.")


def counts(folder):
    passed = failed = skipped = 0
    for _, root in runs(folder):
        c = root.find(".//t:ResultSummary/t:Counters", NS)
        if c is None:
            continue
        passed += int(c.get("passed", 0))
        failed += int(c.get("failed", 0))
        skipped += int(c.get("notExecuted", 0))
    print(f"{passed} passed, {failed} failed, {skipped} skipped")


if __name__ == "__main__":
    if len(sys.argv) != 3 or sys.argv[1] not in ("failures", "counts"):
        print(__doc__.strip())
        sys.exit(2)
    (failures if sys.argv[1] == "failures" else counts)(sys.argv[2])
