#!/usr/bin/env bash
# Publishes the release folder and starts it where no .NET can be found (needs root, for the
# private mounts and the bare root):
#  1. in a bare root holding only the folder and the system libraries it links: --version and a
#     headless run of three seconds;
#  2. on this machine with the .NET folders hidden and PATH stripped: the window under Xvfb, with a
#     screenshot of the main menu (the path is printed).
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-$(mktemp -d /tmp/vireo-release-XXXXXX)}
dotnet publish src/Desktop -c Release -r linux-x64 >/dev/null
folder=$(ls -d dist/VireoParking-*-linux-x64 | tail -1)
echo "published $folder"

root="$out/root"
mkdir -p "$root/game" "$root/tmp" "$root/proc" "$root/dev"
cp -r "$folder/." "$root/game/"
for lib in $( (ldd "$root/game/VireoParking"; for f in "$root"/game/*.so; do ldd "$f"; done) 2>/dev/null | grep -o '/[^ ]*' | grep -v "^$root" | sort -u); do
  mkdir -p "$root$(dirname "$lib")"
  cp -L "$lib" "$root$lib"
done
touch "$root/dev/null" "$root/dev/urandom"
echo "bare root: $(find "$root" -type f -not -path "$root/game/*" -not -path "$root/dev/*" | sed "s|^$root||" | sort | tr '\n' ' ')"
unshare -m bash -c "
  mount -t proc proc '$root/proc' && mount --bind /dev/null '$root/dev/null' && mount --bind /dev/urandom '$root/dev/urandom'
  env -i HOME=/tmp \$(command -v chroot) '$root' /game/VireoParking --version
  env -i HOME=/tmp \$(command -v chroot) '$root' /game/VireoParking --headless --seconds 3 --prefs /tmp/prefs.db"

shot="$out/main-menu.png"
unshare -m bash -c "
  for d in /usr/share/dotnet /usr/lib/dotnet \"\$HOME/.dotnet\" \"\$HOME/.nuget\"; do [ -d \"\$d\" ] && mount -t tmpfs none \"\$d\"; done
  cd '$root/game'
  env -i HOME='$out' PATH=/usr/bin:/bin sh -c 'command -v dotnet && exit 1; timeout 60 xvfb-run -a -s \"-screen 0 1280x720x24\" ./VireoParking --prefs \"$out/prefs.db\" --screenshot \"$shot\" --after 3.5'"
echo "window started without .NET; main menu: $shot"
