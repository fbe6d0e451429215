#!/usr/bin/env python3
"""Fails unless FILE is a readable PNG showing a real picture (not one flat colour).

usage: check-image.py FILE [--max-share 0.99]
Exit 0 when fine, 1 when the picture is missing, unreadable or (nearly) one colour.
Standard library only.
"""
import struct
import sys
import zlib
from collections import Counter


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, palette = 8, [], None
    width = height = depth = ctype = interlace = None
    while pos + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
        elif kind == b"PLTE":
            palette = [tuple(body[i:i + 3]) for i in range(0, len(body), 3)]
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if width is None:
        raise ValueError("no IHDR chunk")
    if depth != 8 or interlace != 0:
        raise ValueError(f"unsupported PNG (bit depth {depth}, interlace {interlace})")
    channels = {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}.get(ctype)
    if channels is None:
        raise ValueError(f"unsupported colour type {ctype}")
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    if len(raw) < height * (stride + 1):
        raise ValueError("truncated image data")
    rows, prev = [], bytearray(stride)
    for y in range(height):
        off = y * (stride + 1)
        ftype = raw[off]
        line = bytearray(raw[off + 1:off + 1 + stride])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if ftype == 1:
                line[i] = (line[i] + a) & 255
            elif ftype == 2:
                line[i] = (line[i] + b) & 255
            elif ftype == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif ftype == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                pr = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
                line[i] = (line[i] + pr) & 255
            elif ftype != 0:
                raise ValueError(f"bad filter type {ftype}")
        rows.append(bytes(line))
        prev = line
    pixels = []
    for line in rows:
        for x in range(width):
            px = line[x * channels:(x + 1) * channels]
            if ctype == 3:
                pixels.append(palette[px[0]] if palette else (px[0],))
            elif ctype in (4, 6):
                pixels.append(tuple(px[:-1]))  # the colour, not its alpha
            else:
                pixels.append(tuple(px))
    return width, height, pixels


def main(argv):
    if len(argv) < 2:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    path = argv[1]
    max_share = 0.99
    if "--max-share" in argv:
        max_share = float(argv[argv.index("--max-share") + 1])
    try:
        width, height, pixels = read_png(path)
    except FileNotFoundError:
        print(f"check-image: {path}: missing", file=sys.stderr)
        return 1
    except (ValueError, zlib.error, struct.error, IndexError) as e:
        print(f"check-image: {path}: unreadable ({e})", file=sys.stderr)
        return 1
    if not pixels:
        print(f"check-image: {path}: empty picture", file=sys.stderr)
        return 1
    counts = Counter(pixels)
    colour, n = counts.most_common(1)[0]
    share = n / len(pixels)
    print(f"check-image: {path}: {width}x{height}, {len(counts)} colours, most common {colour} covers {share:.1%}")
    if len(counts) == 1:
        print("check-image: the picture is one flat colour", file=sys.stderr)
        return 1
    if share > max_share:
        print(f"check-image: the picture is nearly one flat colour (over {max_share:.0%})", file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
