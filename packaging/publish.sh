#!/usr/bin/env bash
# Builds the game as self-contained programs (no .NET needed on the player's machine) into dist/<platform>/,
# ahead-of-time compiled (ReadyToRun) for a quicker start. Linux gets a desktop entry and an icon, and
# install.sh to put them in the player's menu.
set -euo pipefail
cd "$(dirname "$0")/.."
platforms=("${@:-linux-x64 win-x64 osx-arm64}")
for rid in ${platforms[@]}; do
  out="dist/$rid"
  rm -rf "$out"
  dotnet publish src/Orvanel.Desktop -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -o "$out" -v quiet -nologo
  if [[ $rid == linux-* ]]; then
    cp packaging/linux/orvanel.desktop packaging/linux/orvanel.png "$out/"
    cat > "$out/install.sh" <<'SH'
#!/bin/sh
# Adds Orvanel to this user's menu, started from this folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
case $here in *'
'*) echo "The folder name holds a line break; move Orvanel to another folder first." >&2; exit 1 ;; esac
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/orvanel.png" "$icons/orvanel.png"
# The entry's quoting: \ " ` $ take a backslash, itself doubled by the file's own escapes, and % is doubled.
program=$(printf '%s\n' "$here/Orvanel.Desktop" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
while IFS= read -r line || [ -n "$line" ]; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$program" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/orvanel.desktop" > "$apps/orvanel.desktop"
echo "Orvanel is in the menu; it runs from $here."
SH
    chmod +x "$out/install.sh" "$out/Orvanel.Desktop"
  fi
  echo "$out"
done
