#!/usr/bin/env python3
"""Reads what a Mac bundle needs to know of its native files, without Apple's tools.

  macho.py info FILE...            one line per file and architecture: FILE ARCH MINOS SIGNED, tab-separated
  macho.py thin FILE ARCH OUT      writes the one architecture of a universal file (or copies a thin one of it)

MINOS is the lowest macOS the file says it runs on (LC_BUILD_VERSION, or the older LC_VERSION_MIN_MACOSX), "-" when it
names none; SIGNED is "signed" when the file carries a code signature (Apple silicon runs no unsigned code).
A slice of a universal file is a whole Mach-O file of its own, signature included, so thinning keeps it valid.
"""
import shutil
import struct
import sys

FAT, FAT_64 = 0xCAFEBABE, 0xCAFEBABF
MH_64 = 0xFEEDFACF
ARCHES = {0x01000007: "x86_64", 0x0100000C: "arm64"}
LC_CODE_SIGNATURE, LC_VERSION_MIN_MACOSX, LC_BUILD_VERSION = 0x1D, 0x24, 0x32
PLATFORM_MACOS = 1


def version(v):
    major, minor, patch = v >> 16, (v >> 8) & 0xFF, v & 0xFF
    return f"{major}.{minor}" + (f".{patch}" if patch else "")


def slices(data):
    """(cputype, offset, size) of every architecture in the file."""
    magic = struct.unpack_from(">I", data, 0)[0]
    if magic in (FAT, FAT_64):
        n = struct.unpack_from(">I", data, 4)[0]
        out, pos = [], 8
        for _ in range(n):
            if magic == FAT:
                cpu, _sub, off, size, _align = struct.unpack_from(">iiIII", data, pos)
                pos += 20
            else:
                cpu, _sub, off, size, _align, _res = struct.unpack_from(">iiQQII", data, pos)
                pos += 32
            out.append((cpu & 0xFFFFFFFF, off, size))
        return out
    if struct.unpack_from("<I", data, 0)[0] == MH_64:
        return [(struct.unpack_from("<I", data, 4)[0], 0, len(data))]
    raise ValueError("not a 64-bit Mach-O file")


def describe(data, off):
    """(minos, signed) of the Mach-O image at off."""
    magic, _cpu, _sub, _ftype, ncmds, _size, _flags, _res = struct.unpack_from("<IiiIIIII", data, off)
    if magic != MH_64:
        raise ValueError("not a 64-bit Mach-O slice")
    pos, minos, signed = off + 32, None, False
    for _ in range(ncmds):
        cmd, cmdsize = struct.unpack_from("<II", data, pos)
        if cmd == LC_BUILD_VERSION:
            platform, mo = struct.unpack_from("<II", data, pos + 8)
            if platform == PLATFORM_MACOS:
                minos = mo
        elif cmd == LC_VERSION_MIN_MACOSX and minos is None:
            minos = struct.unpack_from("<I", data, pos + 8)[0]
        elif cmd == LC_CODE_SIGNATURE:
            signed = True
        pos += cmdsize
    return minos, signed


def info(paths):
    for path in paths:
        with open(path, "rb") as f:
            data = f.read()
        for cpu, off, _size in slices(data):
            minos, signed = describe(data, off)
            print(path, ARCHES.get(cpu, hex(cpu)), version(minos) if minos else "-", "signed" if signed else "unsigned", sep="\t")


def thin(path, arch, out):
    with open(path, "rb") as f:
        data = f.read()
    for cpu, off, size in slices(data):
        if ARCHES.get(cpu) == arch:
            if off == 0 and size == len(data):
                shutil.copyfile(path, out)
            else:
                with open(out, "wb") as f:
                    f.write(data[off:off + size])
            shutil.copymode(path, out)
            return
    sys.exit(f"macho.py: {path} has no {arch} code")


if __name__ == "__main__":
    if len(sys.argv) >= 3 and sys.argv[1] == "info":
        info(sys.argv[2:])
    elif len(sys.argv) == 5 and sys.argv[1] == "thin":
        thin(*sys.argv[2:])
    else:
        sys.exit(__doc__)
