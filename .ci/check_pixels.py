#!/usr/bin/env python3
"""Checks that a PNG has the expected colours at given pixels.

Usage: check_pixels.py FILE X,Y,#RRGGBB [X,Y,#RRGGBB ...]
Each channel may differ by at most 6 (filtering at 8 bits). Exits 1 on any mismatch or a malformed file.
"""
import struct
import sys
import zlib

TOLERANCE = 6


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path} is not a PNG")
    pos, idat, header = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    width, height, depth, colour, _, _, interlace = header
    channels = {2: 3, 6: 4}.get(colour)
    if depth != 8 or channels is None or interlace != 0:
        raise ValueError(f"{path}: only 8-bit RGB/RGBA without interlacing is read here")
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                pred = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
                line[i] = (line[i] + pred) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def main(argv):
    if len(argv) < 3:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    try:
        width, height, channels, rows = read_png(argv[1])
    except (OSError, ValueError, TypeError, zlib.error) as e:
        print(f"check_pixels: {e}", file=sys.stderr)
        return 1
    failures = 0
    for probe in argv[2:]:
        x, y, hexcolour = probe.split(",")
        x, y = int(x), int(y)
        want = tuple(int(hexcolour.lstrip("#")[i:i + 2], 16) for i in (0, 2, 4))
        if not (0 <= x < width and 0 <= y < height):
            print(f"check_pixels: ({x}, {y}) is outside the {width}x{height} image", file=sys.stderr)
            failures += 1
            continue
        got = tuple(rows[y][x * channels:x * channels + 3])
        if any(abs(g - w) > TOLERANCE for g, w in zip(got, want)):
            print(f"check_pixels: ({x}, {y}) is #{bytes(got).hex()}, expected {hexcolour}", file=sys.stderr)
            failures += 1
    if failures == 0:
        print(f"check_pixels: {len(argv) - 2} pixels of {argv[1]} as expected")
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
