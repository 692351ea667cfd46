#!/bin/sh
# Installs the published linux-x64 build for the current user: the build into
# ~/.local/lib/brindlecote, a starter ~/.local/bin/brindlecote, and the icon and desktop entry
# where desktops look for them. Run after: dotnet publish src/App -p:PublishProfile=linux-x64
set -eu
here=$(cd "$(dirname "$0")" && pwd)
build=${1:-"$here/../../artifacts/publish/linux-x64"}
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
lib="$HOME/.local/lib/brindlecote"
bin="$HOME/.local/bin"
if [ ! -x "$build/Brindlecote" ]; then
    echo "No build in $build: run 'dotnet publish src/App -p:PublishProfile=linux-x64' first." >&2
    exit 1
fi
mkdir -p "$lib" "$bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
rm -rf "$lib/content"
cp -R "$build/content" "$lib/content"
install -m 755 "$build/Brindlecote" "$lib/Brindlecote"
printf '#!/bin/sh\nexec "%s" "$@"\n' "$lib/Brindlecote" > "$bin/brindlecote"
chmod 755 "$bin/brindlecote"
"$lib/Brindlecote" --write-icon "$data/icons/hicolor/256x256/apps/brindlecote.png" >/dev/null
# The entry names the executable by its full path: a desktop session's PATH may lack ~/.local/bin.
sed "s|^Exec=.*|Exec=\"$lib/Brindlecote\"|" "$here/brindlecote.desktop" > "$data/applications/brindlecote.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
echo "Installed: start Brindlecote from the desktop's menu of games, or run brindlecote."
