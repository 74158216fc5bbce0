#!/usr/bin/env bash
# Builds the self-contained release builds into dist/: one folder and one archive per platform, each with the
# game's icon (drawn by the game itself), its version, and on Linux a .desktop file and an installer for it.
#
#   scripts/release.sh [--version V] [--no-r2r] [RID ...]     (RIDs: linux-x64 win-x64 osx-arm64; default all three)
#
# Single-file executables with the native libraries (SDL, OpenAL) beside them; ReadyToRun, which starts the game
# about a third faster, unless --no-r2r. Needs only the .NET SDK (and network access to NuGet for the runtime packs).
set -euo pipefail

cd "$(dirname "$0")/.."
root="$(pwd)"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)"
r2r=true
rids=()
while [[ $# -gt 0 ]]; do
    case "$1" in
        --version) version="$2"; shift 2 ;;
        --no-r2r) r2r=false; shift ;;
        linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
        *) echo "release.sh: unknown argument '$1' (RIDs: linux-x64 win-x64 osx-arm64)" >&2; exit 2 ;;
    esac
done
[[ ${#rids[@]} -eq 0 ]] && rids=(linux-x64 win-x64 osx-arm64)
if [[ ! "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-.][0-9A-Za-z.]+)?$ ]]; then
    echo "release.sh: '$version' is not a version such as 1.2.3" >&2
    exit 2
fi
# every platform's runtime pack is served at this version
runtime=10.0.12
dist="$root/dist"
icons="$dist/icons"
mkdir -p "$dist"

echo "== icons"
dotnet build src/Dunefall.Desktop -c Release --nologo -v quiet -p:Version="$version"
dotnet src/Dunefall.Desktop/bin/Release/net10.0/Dunefall.Desktop.dll --export-icon "$icons" >/dev/null

for rid in "${rids[@]}"; do
    name="dunefall-$version-$rid"
    out="$dist/$name"
    echo "== $rid -> $out"
    rm -rf "$out" "$dist/$name".tar.gz "$dist/$name".zip
    extra=()
    # a game on Windows opens no console window; errors still reach the player in a message box
    [[ $rid == win-* ]] && extra+=(-p:DunefallWindowed=true)
    # the SDK can put an icon into a Windows executable only when it runs on Windows
    if [[ $rid == win-* && ( "$(uname -s)" == MINGW* || "$(uname -s)" == MSYS* ) ]]; then extra+=(-p:ApplicationIcon="$icons/dunefall.ico"); fi
    publish="$out"
    [[ $rid == osx-* ]] && publish="$out/Dunefall.app/Contents/MacOS"
    dotnet publish src/Dunefall.Desktop -c Release -r "$rid" --self-contained --nologo -v quiet \
        -p:PublishSingleFile=true -p:PublishReadyToRun="$r2r" -p:RuntimeFrameworkVersion="$runtime" \
        -p:Version="$version" -p:DebugType=none -p:DebugSymbols=false "${extra[@]}" -o "$publish"
    case "$rid" in
        linux-*)
            mv "$publish/Dunefall.Desktop" "$publish/Dunefall"
            cp "$icons/dunefall.png" "$out/dunefall.png"
            # install-desktop-entry.sh writes this into the menu with the folder's absolute path
            cat > "$out/dunefall.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Dunefall
Comment=Dig channels through the sand and lead the soda to the goal
Exec=Dunefall
Icon=dunefall
Terminal=false
Categories=Game;LogicGame;
Version=1.0
X-Dunefall-Version=$version
DESKTOP
            cat > "$out/install-desktop-entry.sh" <<'INSTALL'
#!/bin/sh
# Adds Dunefall to the desktop's application menu, for this user, pointing at this folder.
set -e
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/dunefall.png" "$icons/dunefall.png"
sed -e "s|^Exec=.*|Exec=\"$here/Dunefall\"|" -e "s|^Icon=.*|Icon=$icons/dunefall.png|" "$here/dunefall.desktop" > "$apps/dunefall.desktop"
echo "added $apps/dunefall.desktop"
INSTALL
            chmod +x "$out/install-desktop-entry.sh" "$out/dunefall.desktop"
            tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
            ;;
        win-*)
            mv "$publish/Dunefall.Desktop.exe" "$publish/Dunefall.exe"
            cp "$icons/dunefall.ico" "$out/dunefall.ico"
            (cd "$dist" && python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[1])' "$name")
            ;;
        osx-*)
            mv "$publish/Dunefall.Desktop" "$publish/Dunefall"
            mkdir -p "$out/Dunefall.app/Contents/Resources"
            cp "$icons/dunefall.icns" "$out/Dunefall.app/Contents/Resources/dunefall.icns"
            cat > "$out/Dunefall.app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleName</key><string>Dunefall</string>
    <key>CFBundleDisplayName</key><string>Dunefall</string>
    <key>CFBundleIdentifier</key><string>games.dunefall</string>
    <key>CFBundleExecutable</key><string>Dunefall</string>
    <key>CFBundleIconFile</key><string>dunefall.icns</string>
    <key>CFBundlePackageType</key><string>APPL</string>
    <key>CFBundleShortVersionString</key><string>$version</string>
    <key>CFBundleVersion</key><string>$version</string>
    <key>LSMinimumSystemVersion</key><string>12.0</string>
    <key>NSHighResolutionCapable</key><true/>
    <key>LSApplicationCategoryType</key><string>public.app-category.puzzle-games</string>
</dict>
</plist>
PLIST
            tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
            ;;
    esac
    du -sh "$out" | sed 's/^/   size: /'
done
echo "== done: $(cd "$dist" && ls -d dunefall-"$version"-* | tr '\n' ' ')"
