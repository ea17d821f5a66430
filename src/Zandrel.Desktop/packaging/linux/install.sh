#!/bin/sh
# Installs Zandrel for this user, under ~/.local (no root needed):
#   the game in ~/.local/share/zandrel, a launcher ~/.local/bin/zandrel,
#   the menu entry in ~/.local/share/applications and the icons in ~/.local/share/icons/hicolor.
# Run it again to update; "sh install.sh --uninstall" removes all of it (your scores and settings in
# ~/.local/share/Zandrel stay).
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
game=$data/zandrel
bin=$HOME/.local/bin
sizes="16 24 32 48 64 128 256 512 1024"

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$game"
  rm -f "$bin/zandrel" "$data/applications/zandrel.desktop"
  for s in $sizes; do rm -f "$data/icons/hicolor/${s}x${s}/apps/zandrel.png"; done
  echo "Zandrel removed."
  exit 0
fi

rm -rf "$game.new"
mkdir -p "$game.new"
cp -R "$here/zandrel" "$here/assets" "$here"/*.so "$here/appsettings.json" "$here/LICENSES" "$here/README.txt" "$game.new/"
rm -rf "$game"
mv "$game.new" "$game"

mkdir -p "$bin"
cat > "$bin/zandrel" <<LAUNCHER
#!/bin/sh
exec "$game/zandrel" "\$@"
LAUNCHER
chmod 755 "$bin/zandrel"

mkdir -p "$data/applications"
sed "s|^Exec=.*|Exec=$bin/zandrel|" "$here/share/applications/zandrel.desktop" > "$data/applications/zandrel.desktop"
for s in $sizes; do
  mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
  cp "$here/share/icons/hicolor/${s}x${s}/apps/zandrel.png" "$data/icons/hicolor/${s}x${s}/apps/zandrel.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true

echo "Zandrel is installed: start it from your desktop's menu, or run $bin/zandrel"
