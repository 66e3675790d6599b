#!/usr/bin/env python3
"""Counts the pixels that differ between two screenshots of the same size; writes a mask of them if asked.

    bench/draw-diff.py BEFORE.png AFTER.png [MASK.ppm]

Reads the PNGs through `convert FILE ppm:-` (ImageMagick or any tool that speaks that line)."""
import subprocess
import sys


def read_ppm(path):
    data = subprocess.run(["convert", path, "ppm:-"], check=True, capture_output=True).stdout
    fields, at = [], 0
    while len(fields) < 4:
        while data[at:at + 1].isspace():
            at += 1
        if data[at:at + 1] == b"#":
            at = data.index(b"\n", at) + 1
            continue
        end = at
        while not data[end:end + 1].isspace():
            end += 1
        fields.append(data[at:end])
        at = end
    if fields[0] != b"P6" or fields[3] != b"255":
        sys.exit(f"{path}: not an 8-bit colour image")
    width, height = int(fields[1]), int(fields[2])
    return width, height, data[at + 1:at + 1 + width * height * 3]


def main():
    if len(sys.argv) < 3:
        sys.exit(__doc__)
    w1, h1, a = read_ppm(sys.argv[1])
    w2, h2, b = read_ppm(sys.argv[2])
    if (w1, h1) != (w2, h2):
        sys.exit(f"sizes differ: {w1}x{h1} and {w2}x{h2}")
    differ, largest = 0, 0
    mask = bytearray(w1 * h1 * 3)
    for i in range(0, len(a), 3):
        step = max(abs(a[i] - b[i]), abs(a[i + 1] - b[i + 1]), abs(a[i + 2] - b[i + 2]))
        if step:
            differ += 1
            largest = max(largest, step)
            mask[i:i + 3] = b"\xff\xff\xff"
    print(f"{differ} of {w1 * h1} pixels differ ({100.0 * differ / (w1 * h1):.3f} %), largest channel step {largest}")
    if len(sys.argv) > 3:
        with open(sys.argv[3], "wb") as out:
            out.write(b"P6\n%d %d\n255\n" % (w1, h1) + bytes(mask))


main()
