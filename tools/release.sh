#!/usr/bin/env bash
# Makes the release archives a player installs, into dist/:
#   zandrel-VERSION-linux-x64.tar.gz   native AOT (needs clang and zlib1g-dev here), .desktop file, icons, install.sh
#   zandrel-VERSION-win-x64.zip        ReadyToRun, the icon in Zandrel.exe
#   zandrel-VERSION-osx-arm64.zip      ReadyToRun, Zandrel.app with Info.plist and zandrel.icns (osx-x64 alike)
# Every one is self-contained (no .NET needed) and trimmed, with the assets, the platform's raylib library, the
# licences and a short README.
# Usage: bash tools/release.sh [RID ...]     (no RID: linux-x64 win-x64 osx-arm64 osx-x64)
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
root=$(pwd)
packaging=$root/src/Zandrel.Desktop/packaging

rids=("$@")
if ((${#rids[@]} == 0)); then
  rids=(linux-x64 win-x64 osx-arm64 osx-x64)
fi

version=$(dotnet msbuild src/Zandrel.Desktop/Zandrel.Desktop.csproj -getProperty:Version)
mkdir -p dist
work=$root/dist/.work
rm -rf "$work"

publish() { # RID OUT
  dotnet publish src/Zandrel.Desktop/Zandrel.Desktop.csproj -c Release -r "$1" -p:ZandrelRelease=true -o "$2" -v:q -nologo
  # What the game does not load: symbols, and the backend's own launcher files (the game links the backend's dll).
  rm -f "$2"/*.pdb "$2"/*.dbg "$2"/Zandrel.Backend "$2"/Zandrel.Backend.exe \
    "$2"/Zandrel.Backend.deps.json "$2"/Zandrel.Backend.runtimeconfig.json
}

licences() { # DIR
  mkdir -p "$1"
  cp "$packaging/THIRD-PARTY-NOTICES.md" "$packaging/zlib.txt" "$packaging/Apache-2.0.txt" "$packaging/Npgsql.txt" "$1/"
  cp "$root/src/Zandrel.Desktop/assets/fonts/LICENSES.md" "$1/fonts.md"
  local packages=${NUGET_PACKAGES:-$HOME/.nuget/packages}
  local netcore aspnet
  netcore=$(ls -d "$packages"/microsoft.netcore.app.runtime.linux-x64/* "$packages"/microsoft.netcore.app.runtime.*/* 2>/dev/null | head -1)
  aspnet=$(ls -d "$packages"/microsoft.aspnetcore.app.runtime.linux-x64/* "$packages"/microsoft.aspnetcore.app.runtime.*/* 2>/dev/null | head -1)
  cp "$netcore/LICENSE.TXT" "$1/dotnet-LICENSE.txt"
  cp "$netcore/THIRD-PARTY-NOTICES.TXT" "$1/dotnet-THIRD-PARTY-NOTICES.txt"
  cp "$aspnet"/LICENSE.* "$1/aspnetcore-LICENSE.txt"
  cp "$aspnet/THIRD-PARTY-NOTICES.TXT" "$1/aspnetcore-THIRD-PARTY-NOTICES.txt"
}

readme() { # TEMPLATE OUT ARCH
  sed -e "s|@VERSION@|$version|g" -e "s|@ARCH@|$3|g" "$1" > "$2"
}

zip_folder() { # PARENT NAME ARCHIVE   (keeps the executables' mode bits)
  rm -f "$3"
  (cd "$1" && zip -qr -X "$3" "$2")
}

for rid in "${rids[@]}"; do
  name=zandrel-$version-$rid
  stage=$work/$rid/$name
  mkdir -p "$stage"
  echo "== $name"
  start=$SECONDS
  case "$rid" in
    linux-*)
      if ! command -v clang >/dev/null 2>&1 || [ ! -e /usr/include/zlib.h ]; then
        echo "The Linux build is compiled to native code and needs clang and zlib: apt-get install clang zlib1g-dev" >&2
        exit 1
      fi
      publish "$rid" "$stage"
      mv "$stage/Zandrel.Desktop" "$stage/zandrel"
      readme "$packaging/linux/README.txt" "$stage/README.txt" ""
      install -m 755 "$packaging/linux/install.sh" "$stage/install.sh"
      mkdir -p "$stage/share/applications"
      cp "$packaging/linux/zandrel.desktop" "$stage/share/applications/"
      for png in "$packaging"/icons/zandrel-*.png; do
        size=$(basename "$png" .png); size=${size#zandrel-}
        mkdir -p "$stage/share/icons/hicolor/${size}x${size}/apps"
        cp "$png" "$stage/share/icons/hicolor/${size}x${size}/apps/zandrel.png"
      done
      licences "$stage/LICENSES"
      tar -C "$work/$rid" --owner=0 --group=0 --sort=name -czf "$root/dist/$name.tar.gz" "$name"
      archive=dist/$name.tar.gz
      ;;
    win-*)
      publish "$rid" "$stage"
      # The launcher finds Zandrel.Desktop.dll by the name written into it, so it may carry the game's name.
      mv "$stage/Zandrel.Desktop.exe" "$stage/Zandrel.exe"
      readme "$packaging/windows/README.txt" "$stage/README.txt" ""
      sed -i 's/$/\r/' "$stage/README.txt"
      licences "$stage/LICENSES"
      zip_folder "$work/$rid" "$name" "$root/dist/$name.zip"
      archive=dist/$name.zip
      ;;
    osx-*)
      app=$stage/Zandrel.app/Contents
      publish "$rid" "$app/MacOS"
      mv "$app/MacOS/Zandrel.Desktop" "$app/MacOS/Zandrel"
      mkdir -p "$app/Resources"
      cp "$packaging/icons/zandrel.icns" "$app/Resources/"
      readme "$packaging/macos/Info.plist" "$app/Info.plist" ""
      printf 'APPL????' > "$app/PkgInfo"
      arch="Apple silicon"; [ "$rid" = osx-x64 ] && arch=Intel
      readme "$packaging/macos/README.txt" "$stage/README.txt" "$arch"
      licences "$stage/LICENSES"
      zip_folder "$work/$rid" "$name" "$root/dist/$name.zip"
      archive=dist/$name.zip
      ;;
    *)
      echo "Unknown platform $rid: use linux-x64, win-x64, osx-arm64 or osx-x64" >&2
      exit 2
      ;;
  esac
  echo "   $archive ($(du -h "$root/$archive" | cut -f1), $((SECONDS - start)) s)"
done
rm -rf "$work"
