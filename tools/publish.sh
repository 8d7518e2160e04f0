#!/usr/bin/env bash
# Publishes the self-contained builds: artifacts/publish/<rid>/Quillby for Linux (linux-x64) and
# Windows (win-x64), each with the README and the licence notices of what it ships, and zips each
# folder as artifacts/Quillby-<rid>.zip. Give runtime ids to publish only those:
#   tools/publish.sh win-x64
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64) ;;
    *) echo "publish.sh: unknown runtime id '$rid' (linux-x64 or win-x64)" >&2; exit 2 ;;
  esac
done
command -v zip >/dev/null || { echo "publish.sh: zip is not installed (apt-get install zip)" >&2; exit 1; }

out=artifacts
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
packages=${packages%/}

# The folder of a restored package: its version from the project's restore record, its files from the cache.
package_dir() {
  local name=$1 lower version
  lower=$(printf '%s' "$name" | tr '[:upper:]' '[:lower:]')
  version=$(grep -o "\"$name/[^\"]*\"" src/Quillby.Desktop/obj/project.assets.json | head -1 | tr -d '"' | cut -d/ -f2)
  [ -n "$version" ] || { echo "publish.sh: $name is not among the restored packages" >&2; exit 1; }
  printf '%s/%s/%s' "$packages" "$lower" "$version"
}

for rid in "${rids[@]}"; do
  stage="$out/publish/$rid"
  dir="$stage/Quillby"
  rm -rf "$stage"
  mkdir -p "$stage"
  echo "publishing $rid"
  dotnet publish src/Quillby.Desktop -c Release -r "$rid" --self-contained \
    -p:DebugType=None -p:DebugSymbols=false -o "$dir" -v quiet -nologo

  cp README.md "$dir/README.md"
  lic="$dir/licenses"
  mkdir -p "$lic"
  cp tools/licenses/*.txt "$lic/"
  jitter=$(package_dir Jitter2)
  cp "$jitter/LICENSE" "$lic/Jitter2-LICENSE.txt"
  [ -f "$jitter/THIRD-PARTY-NOTICES.txt" ] && cp "$jitter/THIRD-PARTY-NOTICES.txt" "$lic/Jitter2-THIRD-PARTY-NOTICES.txt"
  cp "$(package_dir BouncyCastle.Cryptography)/LICENSE.md" "$lic/BouncyCastle-LICENSE.txt"
  # The runtime pack the build copied the runtime from.
  runtime=$(ls -d "$packages/microsoft.netcore.app.runtime.$rid"/*/ | sort -V | tail -1)
  cp "$runtime/LICENSE.TXT" "$lic/dotnet-LICENSE.txt"
  cp "$runtime/THIRD-PARTY-NOTICES.TXT" "$lic/dotnet-THIRD-PARTY-NOTICES.txt"
  # The font's licence stays beside the font, and is listed here too.
  cp "$dir/Fonts/DejaVuSans-LICENSE.txt" "$lic/DejaVuSans-LICENSE.txt"

  zipfile="$out/Quillby-$rid.zip"
  rm -f "$zipfile"
  (cd "$stage" && zip -qr -X "../../Quillby-$rid.zip" Quillby)
  printf '%s: folder %s, zip %s\n' "$rid" "$(du -sh "$dir" | cut -f1)" "$(du -h "$zipfile" | cut -f1)"
done
