#!/usr/bin/env python3
"""Writes src/Zandrel/Online/CountryNames.tsv: every ISO 3166-1 alpha-2 code with its English and Korean name.

The codes are the list of the npm package i18n-iso-countries (ISO 3166-1, with XK for Kosovo, which the devices
report too); the names are Unicode CLDR's territory names (npm package cldr-localenames-full), with CLDR's short form
for the few whose full name reads like a footnote ("Hong Kong", not "Hong Kong SAR China"; "Myanmar", not "Myanmar
(Burma)"; "한국", not "대한민국"). Run from the repository root:

    cd /tmp && npm pack cldr-localenames-full@48.2.0 i18n-iso-countries@7.14.0 && cd -
    tools/countries/make-country-names.py /tmp/cldr-localenames-full-48.2.0.tgz /tmp/i18n-iso-countries-7.14.0.tgz
"""
import json
import sys
import tarfile

OUT = "src/Zandrel/Online/CountryNames.tsv"


def member(archive, name):
    with tarfile.open(archive) as tar:
        return json.load(tar.extractfile(name))


SHORT = {"HK", "MO", "MM", "PS", "KR"}


def names(territories, code):
    return territories.get(code + "-alt-short", territories[code]) if code in SHORT else territories[code]


def main(cldr, iso):
    en = member(cldr, "package/main/en/territories.json")["main"]["en"]["localeDisplayNames"]["territories"]
    ko = member(cldr, "package/main/ko/territories.json")["main"]["ko"]["localeDisplayNames"]["territories"]
    codes = sorted(c[0] for c in member(iso, "package/codes.json"))
    with open(OUT, "w", encoding="utf-8", newline="\n") as out:
        out.write("# ISO 3166-1 alpha-2 code, English name, Korean name. From Unicode CLDR 48 (Unicode License v3);\n")
        out.write("# made by tools/countries/make-country-names.py.\n")
        for code in codes:
            out.write(f"{code}\t{names(en, code)}\t{names(ko, code)}\n")
    print(f"{OUT}: {len(codes)} countries")


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2])
