#!/usr/bin/env python3
"""Independent XXTEA reference used to produce xxtea-vectors.json.

Written from the published XXTEA algorithm (Wheeler and Needham's corrected Block TEA) with the
byte layout of the common XXTEA libraries that store the length: little-endian 32-bit words, the
plaintext length in bytes as an extra last word, and a key zero-padded or cut to 16 bytes.
It shares no code with the C# implementation. Run: python3 xxtea_reference.py > xxtea-vectors.json
The vectors were also checked once against the JavaScript package xxtea-node 1.1.5 (toBytes/encrypt):
all of them agree byte for byte.
"""
import base64
import json
import struct

DELTA = 0x9E3779B9
M32 = 0xFFFFFFFF


def to_words(data: bytes, with_length: bool):
    padded = data + b"\0" * (-len(data) % 4)
    words = list(struct.unpack("<%dI" % (len(padded) // 4), padded))
    if with_length:
        words.append(len(data))
    return words


def mx(total, y, z, p, e, k):
    return ((((z >> 5) ^ (y << 2) & M32) + ((y >> 3) ^ (z << 4) & M32)) & M32) ^ (((total ^ y) + (k[(p & 3) ^ e] ^ z)) & M32)


def encrypt_words(v, k):
    n = len(v)
    if n < 2:
        return v
    rounds = 6 + 52 // n
    total = 0
    z = v[n - 1]
    for _ in range(rounds):
        total = (total + DELTA) & M32
        e = (total >> 2) & 3
        for p in range(n):
            y = v[(p + 1) % n]
            v[p] = (v[p] + mx(total, y, z, p, e, k)) & M32
            z = v[p]
    return v


def fix_key(key: bytes) -> bytes:
    return (key + b"\0" * 16)[:16]


def encrypt(data: bytes, key: bytes) -> bytes:
    if not data:
        return data
    k = list(struct.unpack("<4I", fix_key(key)))
    v = encrypt_words(to_words(data, True), k)
    return struct.pack("<%dI" % len(v), *v)


CASES = [
    ("a", "9k7m5p3r1t8v6x4z"),
    ("hello", "9k7m5p3r1t8v6x4z"),
    ("abcd", "9k7m5p3r1t8v6x4z"),
    ('{"appId":"desk","banner":"b-1","rewarded":"r-7"}', "9k7m5p3r1t8v6x4z"),
    ("关卡 1 的提示", "9k7m5p3r1t8v6x4z"),
    ("short key", "1234567890"),
    ("long key", "0123456789abcdefXYZW"),
    ("empty key", ""),
]

if __name__ == "__main__":
    out = [
        {
            "plain": plain,
            "key": key,
            "cipherBase64": base64.b64encode(encrypt(plain.encode("utf-8"), key.encode("utf-8"))).decode("ascii"),
        }
        for plain, key in CASES
    ]
    print(json.dumps(out, ensure_ascii=False, indent=2))
