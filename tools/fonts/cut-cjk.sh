#!/bin/sh
# Cuts the CJK font subsets again from the language files (and any extra text files given).
# Needs: apt-get install fonts-noto-cjk python3-fonttools
set -e
exec /usr/bin/python3 "$(dirname "$0")/cut_cjk.py" "$@"
