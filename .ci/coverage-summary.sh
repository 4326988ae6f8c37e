#!/usr/bin/env bash
# Prints the line coverage each test project reached over the game's assemblies it loaded, then the total over all
# test projects together (a line counts as covered when any project ran it).
# Usage: .ci/coverage-summary.sh [DIR], where DIR holds one folder per test project (default artifacts/coverage).
set -euo pipefail
dir=${1:-artifacts/coverage}
shopt -s nullglob
reports=("$dir"/*/*/coverage.cobertura.xml)
if ((${#reports[@]} == 0)); then
  echo "no coverage reports under $dir" >&2
  exit 1
fi

# Coverlet writes one element per line of XML. A class's file name is relative to a source root that differs between
# reports, so lines are told apart by assembly, class, file name and line number.
awk '
function attr(line, name,    at) {
  if (!match(line, " " name "=\"[^\"]*\"")) return ""
  at = RSTART + length(name) + 3
  return substr(line, at, RSTART + RLENGTH - 1 - at)
}
function percent(covered, valid) { return valid > 0 ? sprintf("%.1f%%", 100 * covered / valid) : "n/a" }
FNR == 1 {
  project = FILENAME
  sub(/\/[^\/]*\/coverage\.cobertura\.xml$/, "", project)
  sub(/.*\//, "", project)
}
/<coverage / {
  printf "coverage %-26s line rate %6s (%s of %s lines)\n", project, percent(attr($0, "lines-covered"), attr($0, "lines-valid")), attr($0, "lines-covered"), attr($0, "lines-valid")
}
/<package / { package = attr($0, "name") }
/<class / { class = attr($0, "name"); file = attr($0, "filename"); sub(/.*[\/\\]/, "", file) }
/<line / {
  key = package SUBSEP class SUBSEP file SUBSEP attr($0, "number")
  if (!(key in hit)) hit[key] = 0
  if (attr($0, "hits") + 0 > 0) hit[key] = 1
}
END {
  for (key in hit) { valid++; covered += hit[key] }
  printf "coverage %-26s line rate %6s (%d of %d lines)\n", "total", percent(covered, valid), covered, valid
}
' "${reports[@]}"
