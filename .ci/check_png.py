#!/usr/bin/env python3
"""Fails unless the file is a readable PNG that is not one flat colour and has the contrast text needs
(the window smoke test: a shot taken under a fade or a blank canvas fails)."""
import struct
import sys
import zlib


def rows_of(path):
    """Returns the channel count and the unfiltered rows of an 8-bit, non-interlaced PNG."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat, header = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or interlace != 0 or colour not in (0, 2, 4, 6):
        raise ValueError("unsupported PNG layout")
    channels = {0: 1, 2: 3, 4: 2, 6: 4}[colour]
    stride = width * channels
    raw = zlib.decompress(idat)
    return channels, list(unfilter(raw, height, stride, channels))


def unfilter(raw, height, stride, channels):
    previous = bytearray(stride)
    for y in range(height):
        row_start = y * (stride + 1)
        kind = raw[row_start]
        row = bytearray(raw[row_start + 1:row_start + 1 + stride])
        for i in range(stride):
            left = row[i - channels] if i >= channels else 0
            up = previous[i]
            up_left = previous[i - channels] if i >= channels else 0
            if kind == 1:
                row[i] = (row[i] + left) & 0xFF
            elif kind == 2:
                row[i] = (row[i] + up) & 0xFF
            elif kind == 3:
                row[i] = (row[i] + ((left + up) >> 1)) & 0xFF
            elif kind == 4:
                p = left + up - up_left
                pa, pb, pc = abs(p - left), abs(p - up), abs(p - up_left)
                predictor = left if pa <= pb and pa <= pc else (up if pb <= pc else up_left)
                row[i] = (row[i] + predictor) & 0xFF
        yield bytes(row)
        previous = row


# Light text on the darkest backgrounds the scenes use differs by far more than this; a fade half over it does not.
MIN_CONTRAST = 120


def luminance(colour):
    if len(colour) < 3:
        return colour[0]
    r, g, b = colour[0], colour[1], colour[2]
    return 0.299 * r + 0.587 * g + 0.114 * b


def main(path):
    try:
        channels, rows = rows_of(path)
    except (OSError, ValueError, zlib.error, struct.error, TypeError) as error:
        print(f"smoke: {path} is not a readable PNG: {error}")
        return 1
    colours = set()
    for row in rows[::4]:
        for x in range(0, len(row) // channels, 3):
            colours.add(row[x * channels:x * channels + min(3, channels)])
    if len(colours) <= 1:
        print(f"smoke: {path} is one flat colour")
        return 1
    lights = [luminance(c) for c in colours]
    contrast = max(lights) - min(lights)
    if contrast < MIN_CONTRAST:
        print(f"smoke: {path} is too faint to read (contrast {contrast:.0f} of {MIN_CONTRAST})")
        return 1
    print(f"smoke: {path} ok ({len(rows)} rows, {len(colours)} sampled colours, contrast {contrast:.0f})")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
