#!/usr/bin/env python3
"""Tallies the .trx files of one test run and prints the closing line.

Usage: summarize.py RESULTS_DIR TEST_EXIT_CODE

Every UnitTestResult is counted by its outcome (a data-driven parent with
InnerResults is counted through its inner rows). Under CI=true a skipped test
whose test or class name contains "WindowTests" counts as failed: window tests
must run on the virtual screen there. A run that was aborted (test host crash,
hang timeout) without any failed result recorded adds one failure, and so does
a non-zero exit of the test command with no failure recorded anywhere.

The last line printed is "N passed, N failed" (", N skipped" when any were
skipped). Exit status is 1 when anything failed or when no test ran.
"""

import os
import sys
import xml.etree.ElementTree as ET

WINDOW_MARK = "WindowTests"
PASSED = {"Passed", "PassedButRunAborted"}
SKIPPED = {"NotExecuted", "NotRunnable"}
ABORTED_RUN = {"Failed", "Error", "Aborted", "Timeout"}


def local(tag):
    return tag.rsplit("}", 1)[-1]


def children(node, name):
    return [c for c in node if local(c.tag) == name]


def first_line(text, limit=300):
    text = (text or "").strip()
    line = text.splitlines()[0] if text else ""
    return line if len(line) <= limit else line[:limit] + "..."


def message_of(result):
    for node in result.iter():
        if local(node.tag) == "Message" and node.text:
            return first_line(node.text)
    return ""


def leaf_results(results_node):
    for result in children(results_node, "UnitTestResult"):
        inner = [c for c in result if local(c.tag) == "InnerResults"]
        rows = [r for node in inner for r in children(node, "UnitTestResult")]
        if rows:
            yield from rows
        else:
            yield result


def ci_mode():
    return os.environ.get("CI", "").strip().lower() in {"true", "1", "yes"}


def tally_file(path, tally, strict_windows):
    try:
        root = ET.parse(path).getroot()
    except (ET.ParseError, OSError) as exc:
        tally["failed"] += 1
        tally["notes"].append(f"FAILED (unreadable results file {path}): {exc}")
        return

    classes = {}
    for node in root.iter():
        if local(node.tag) == "UnitTest":
            for method in children(node, "TestMethod"):
                classes[node.get("id")] = method.get("className", "")

    failed_here = 0
    for results_node in children(root, "Results"):
        for result in leaf_results(results_node):
            name = result.get("testName", "?")
            cls = classes.get(result.get("testId"), "")
            outcome = result.get("outcome", "")
            if outcome in PASSED:
                tally["passed"] += 1
            elif outcome in SKIPPED:
                if strict_windows and (WINDOW_MARK in name or WINDOW_MARK in cls):
                    tally["failed"] += 1
                    failed_here += 1
                    tally["notes"].append(
                        f"FAILED (window test skipped under CI): {name}: {message_of(result)}")
                else:
                    tally["skipped"] += 1
            else:
                tally["failed"] += 1
                failed_here += 1
                tally["notes"].append(f"FAILED ({outcome or 'no outcome'}): {name}: {message_of(result)}")

    for summary in children(root, "ResultSummary"):
        outcome = summary.get("outcome", "")
        if outcome in ABORTED_RUN and failed_here == 0:
            reason = ""
            for info in summary.iter():
                if local(info.tag) == "Text" and info.text:
                    reason = first_line(info.text)
                    break
            tally["failed"] += 1
            tally["notes"].append(f"FAILED (test run {outcome.lower()} in {path}): {reason}")


def main(argv):
    if len(argv) != 3:
        print("usage: summarize.py RESULTS_DIR TEST_EXIT_CODE", file=sys.stderr)
        print("0 passed, 1 failed")
        return 2
    results_dir, exit_code = argv[1], int(argv[2])

    trx_files = sorted(
        os.path.join(d, f)
        for d, _, files in os.walk(results_dir)
        for f in files
        if f.endswith(".trx"))

    tally = {"passed": 0, "failed": 0, "skipped": 0, "notes": []}
    strict_windows = ci_mode()
    for path in trx_files:
        tally_file(path, tally, strict_windows)

    if exit_code != 0 and tally["failed"] == 0:
        tally["failed"] += 1
        tally["notes"].append(
            f"FAILED: the test command exited with {exit_code} but no failed result was recorded "
            f"({len(trx_files)} results file(s) read)")

    print(f"Results files read: {len(trx_files)}")
    for path in trx_files:
        print(f"  {os.path.relpath(path, results_dir)}")
    for note in tally["notes"]:
        print(note)

    ran = tally["passed"] + tally["failed"]
    if ran == 0:
        print("No test ran.")

    line = f"{tally['passed']} passed, {tally['failed']} failed"
    if tally["skipped"]:
        line += f", {tally['skipped']} skipped"
    print(line)
    return 1 if tally["failed"] or ran == 0 else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
