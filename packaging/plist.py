#!/usr/bin/env python3
"""Writes the Info.plist of the Mac app bundle.
  plist.py OUT VERSION MINIMUM_MACOS
"""
import plistlib
import sys

out, version, minimum = sys.argv[1:4]
info = {
    "CFBundleDevelopmentRegion": "en",
    "CFBundleDisplayName": "Forest Feast",
    "CFBundleExecutable": "forest-feast",
    "CFBundleIconFile": "forest-feast",
    "CFBundleIdentifier": "example.forest-feast.game",
    "CFBundleInfoDictionaryVersion": "6.0",
    "CFBundleName": "Forest Feast",
    "CFBundlePackageType": "APPL",
    "CFBundleShortVersionString": version,
    "CFBundleVersion": version,
    "LSApplicationCategoryType": "public.app-category.kids-games",
    "LSMinimumSystemVersion": minimum,
    "NSHighResolutionCapable": True,
    "NSHumanReadableCopyright": "Forest Feast",
}
with open(out, "wb") as f:
    plistlib.dump(info, f, sort_keys=True)
