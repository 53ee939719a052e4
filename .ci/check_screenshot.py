"""Fails when a PNG is missing or nearly one colour (a blank or black window)."""
import struct
import sys
import zlib


def pixels(path):
    data = open(path, "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
    pos, idat, w, h, ctype, depth = 8, b"", 0, 0, 0, 0
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        if kind == b"IHDR":
            w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT":
            idat += body
        pos += 12 + n
    bpp = {2: 3, 6: 4, 0: 1, 4: 2}[ctype] * depth // 8
    raw = zlib.decompress(idat)
    stride = w * bpp
    prev = bytearray(stride)
    rows = []
    i = 0
    for _ in range(h):
        f = raw[i]
        line = bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
            if f == 1:
                line[x] = (line[x] + a) & 255
            elif f == 2:
                line[x] = (line[x] + b) & 255
            elif f == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return w, h, bpp, rows


def main(path):
    w, h, bpp, rows = pixels(path)
    counts = {}
    total = 0
    for y in range(0, h, 4):
        row = rows[y]
        for x in range(0, w, 4):
            px = tuple(row[x * bpp:x * bpp + 3]) if bpp >= 3 else (row[x * bpp],) * 3
            key = tuple(v // 16 for v in px)
            counts[key] = counts.get(key, 0) + 1
            total += 1
    top = max(counts.values())
    share = top / total
    print(f"{path}: {w}x{h}, {len(counts)} colour buckets, most common {share:.0%}")
    return 0 if share < 0.9 and len(counts) > 20 else 1


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
