#!/usr/bin/env python3
"""Keeps one architecture of universal (fat) Mach-O files, in place; other files are left as they are.

Usage: thin.py arm64|x86_64 FILE...

A universal file is a header listing whole Mach-O images, one per architecture (each with its own code
signature), followed by those images; the kept image is written on its own.
"""
import struct
import sys

CPU_TYPES = {"x86_64": 0x01000007, "arm64": 0x0100000C}
FAT_MAGIC = 0xCAFEBABE


def thin(path: str, cpu_type: int) -> bool:
    with open(path, "rb") as f:
        data = f.read()
    if len(data) < 8 or struct.unpack(">I", data[:4])[0] != FAT_MAGIC:
        return False
    (count,) = struct.unpack(">I", data[4:8])
    for i in range(count):
        cpu, _sub, offset, size, _align = struct.unpack(">iiIII", data[8 + 20 * i:28 + 20 * i])
        if cpu == cpu_type:
            if offset + size > len(data):
                sys.exit(f"{path}: the {hex(cpu_type)} image runs past the end of the file")
            with open(path, "wb") as f:
                f.write(data[offset:offset + size])
            return True
    sys.exit(f"{path}: universal file without a {hex(cpu_type)} image")


def main() -> None:
    if len(sys.argv) < 3 or sys.argv[1] not in CPU_TYPES:
        sys.exit(__doc__)
    for path in sys.argv[2:]:
        if thin(path, CPU_TYPES[sys.argv[1]]):
            print(f"Thinned {path} to {sys.argv[1]}")


if __name__ == "__main__":
    main()
