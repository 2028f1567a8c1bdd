#!/usr/bin/env bash
# Regenerates content/Fonts/ZefrinSans-*.otf from Debian's Noto Sans CJK for the characters of the word lists.
# Run it after changing content/Data/UILang*.json or content/Fonts/extra-chars.txt, and commit the result.
# Needs: apt-get install fonts-noto-cjk python3-fonttools
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
py=/usr/bin/python3
if ! "$py" -c "import fontTools" 2>/dev/null; then
  echo "python3-fonttools is missing: apt-get install python3-fonttools" >&2
  exit 1
fi
exec "$py" "$here/make_fonts.py" "$@"
