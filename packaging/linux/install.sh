#!/usr/bin/env sh
# Installs a published linux-x64 folder for the current user: the game under ~/.local/lib/car-missions,
# a car-missions command in ~/.local/bin, the menu entry and its icon.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
from=${1:-"$here/../../out/linux-x64"}
[ -x "$from/CarMissions" ] || { echo "no published game in $from (run: dotnet publish src/CarMissions -c Release -r linux-x64 --self-contained -o out/linux-x64)" >&2; exit 1; }
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
lib="$HOME/.local/lib/car-missions"
rm -rf "$lib"
mkdir -p "$lib" "$HOME/.local/bin" "$data/applications" "$data/icons/hicolor/128x128/apps"
cp -R "$from/." "$lib/"
ln -sf "$lib/CarMissions" "$HOME/.local/bin/car-missions"
cp "$here/car-missions.png" "$data/icons/hicolor/128x128/apps/car-missions.png"
sed "s|^Exec=.*|Exec=$lib/CarMissions|" "$here/car-missions.desktop" > "$data/applications/car-missions.desktop"
echo "Installed to $lib; start it from the menu or with: car-missions"
