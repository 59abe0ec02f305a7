#!/usr/bin/env bash
# Finishes a rebase that stopped on conflicts in generated content (atlases, sounds, fonts and their
# character list, the language tables, the manifest, the contact sheet): those files are never merged by hand, they are rebuilt. Takes
# either side of each such conflict, continues the rebase to its end, then rebuilds and commits.
# Conflicts in any other file stop the script for you to resolve.
#   usage: tools/content/finish-rebase.sh        (while `git rebase` is stopped)
set -uo pipefail
cd "$(git rev-parse --show-toplevel)" || exit 1
generated='^(resources/Atlas/|resources/Audios/|resources/Fonts/|resources/LTLocalization/|tools/fonts/characters\.txt$|resources/content-manifest\.json$|docs/contact-sheet\.png$)'
in_rebase() { [ -d "$(git rev-parse --git-path rebase-merge)" ] || [ -d "$(git rev-parse --git-path rebase-apply)" ]; }
fonts=0
while in_rebase; do
  conflicts=$(git diff --name-only --diff-filter=U)
  others=$(printf '%s\n' "$conflicts" | grep -vE "$generated" | grep -v '^$' || true)
  if [ -n "$others" ]; then
    echo "conflicts in source files; resolve these by hand, then run this again:"
    echo "$others"
    exit 1
  fi
  if [ -n "$conflicts" ]; then
    printf '%s\n' "$conflicts" | grep -qE '^(resources/Fonts/|tools/fonts/characters\.txt$)' && fonts=1
    # shellcheck disable=SC2086
    git checkout --ours -- $conflicts && git add -- $conflicts
  fi
  if git diff --cached --quiet; then
    GIT_EDITOR=true git rebase --skip >/dev/null 2>&1 || true
  else
    GIT_EDITOR=true git rebase --continue >/dev/null 2>&1 || true
  fi
done
if [ "$fonts" = 1 ]; then
  python3 tools/fonts/subset.py || exit 1
fi
dotnet run --project tools/ContentBuilder || exit 1
git add -A resources docs/contact-sheet.png tools/fonts/characters.txt
git diff --cached --quiet || git commit -q -m "Rebuild content after rebase"
echo "rebase finished and content rebuilt"
