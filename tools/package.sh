#!/usr/bin/env bash
# Makes the archives a player downloads: for each platform, the published game with the README's
# "how to play" and the licences of every library it ships, as
# artifacts/weightless-VERSION-RID.tar.gz (Linux, macOS) or .zip (Windows).
#
#   tools/package.sh [RID...]        default: linux-x64 win-x64 osx-arm64
#   OUT=DIR tools/package.sh ...     archives into DIR instead of artifacts/
#
# A RID of this machine's own system is compiled ahead of time to native code; the others are
# trimmed, self-contained ReadyToRun builds (see the csproj of src/Weightless.Desktop).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
out="${OUT:-$root/artifacts}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

version="$(dotnet msbuild src/Weightless.Desktop -nologo -getProperty:Version)"
packages="$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')"
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT

# The README's levels table (without its screenshot column) and its controls: what a player needs.
how_to_play() {
  echo "# Weightless $version: how to play"
  echo
  awk '
    /^## The levels/ { keep = 1; table = 1 }
    /^## Controls/   { keep = 1; table = 0 }
    /^## / && !/^## (The levels|Controls)/ { keep = 0 }
    keep && table && /^$/ && seen { print; keep = 0 }
    keep && table && /^\|/ { seen = 1; sub(/ screenshot \|$/, ""); sub(/---\|$/, ""); sub(/ !\[[^]]*\]\([^)]*\) \|$/, "") }
    keep { print }
  ' README.md
}

# The licence of the game's own libraries and of what a published build carries from NuGet.
licences() {
  local rid="$1" dir="$2" runtime_pack="$3"
  mkdir -p "$dir"
  cp tools/package/licenses/*.txt "$dir/"
  local jitter; jitter="$(ls -d "$packages"/jitter2/*/ | sort -V | tail -1)"
  cp "$jitter/LICENSE" "$dir/Jitter2.txt"
  cp "$jitter/THIRD-PARTY-NOTICES.txt" "$dir/Jitter2-third-party-notices.txt"
  local runtime; runtime="$(ls -d "$packages/$runtime_pack.$rid"/*/ | sort -V | tail -1)"
  cp "$runtime/LICENSE.TXT" "$dir/dotnet.txt"
  cp "$runtime/THIRD-PARTY-NOTICES.TXT" "$dir/dotnet-third-party-notices.txt"
}

native_rid_prefix() {
  case "$(uname -s)" in
    Linux) echo linux ;;
    Darwin) echo osx ;;
    *) echo win ;;
  esac
}

icon=""
for rid in "${rids[@]}"; do
  name="weightless-$version-$rid"
  game="$stage/$name"
  echo "== $name"
  dotnet publish src/Weightless.Desktop -c Release -r "$rid" -o "$game" -nologo -v q
  rm -f "$game"/*.pdb "$game"/*.dbg

  runtime_pack=microsoft.netcore.app.runtime
  [[ "$rid" == "$(native_rid_prefix)"* ]] && runtime_pack=microsoft.netcore.app.runtime.nativeaot
  case "$rid" in
    win-*) mv "$game/Weightless.Desktop.exe" "$game/Weightless.exe" ;;
    *) mv "$game/Weightless.Desktop" "$game/weightless" ;;
  esac
  how_to_play > "$game/HOW-TO-PLAY.md"
  licences "$rid" "$game/licenses" "$runtime_pack"

  if [[ "$rid" == linux-* ]]; then
    # The icon is painted by the game itself; any build that runs here can write it.
    if [ -z "$icon" ]; then
      icon="$stage/weightless.png"
      if [[ "$rid" == "$(native_rid_prefix)"* ]]; then "$game/weightless" --icon-out "$icon"
      else dotnet run -c Release --project src/Weightless.Desktop -- --icon-out "$icon"; fi
    fi
    cp "$icon" "$game/weightless.png"
    cp tools/package/weightless.desktop tools/package/install-desktop-entry.sh "$game/"
    chmod +x "$game/install-desktop-entry.sh"
  fi

  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  case "$rid" in
    win-*) (cd "$stage" && zip -q -r -9 "$out/$name.zip" "$name") && archive="$out/$name.zip" ;;
    *) tar -C "$stage" -czf "$out/$name.tar.gz" "$name" && archive="$out/$name.tar.gz" ;;
  esac
  printf '%s\t%s unpacked\t%s archive\n' "$(basename "$archive")" "$(du -sh "$game" | cut -f1)" "$(du -h "$archive" | cut -f1)"
done
