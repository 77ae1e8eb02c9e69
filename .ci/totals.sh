#!/usr/bin/env bash
# Adds up the test results in a `dotnet test` log and checks that every test project of the solution reported.
# Usage: totals.sh LOG SOLUTION. Prints "N passed, N failed" (and, first, each test project without a result);
# exits 1 when a test failed or a test project is missing from the log (it did not build, or did not run).
set -uo pipefail
log=$1
solution=$2
root=$(dirname "$solution")

# Each test project ends with "Passed!  - Failed: F, Passed: P, ... - Name.dll (net10.0)" (or "Failed!  - ...").
results=$(grep -E '^(Passed|Failed)! ' "$log")
total() { grep -Eo "$1: +[0-9]+" <<<"$results" | awk '{ s += $2 } END { print s + 0 }'; }

# The test projects: those of the solution that use the test SDK, and any under tests/ named *.Tests even
# when its project file is gone.
missing=()
while read -r path; do
  name=$(basename "$path" .csproj)
  if [ -f "$root/$path" ]; then
    grep -q 'Microsoft.NET.Test.Sdk' "$root/$path" || continue
  elif [[ "$name" != *.Tests ]]; then
    continue
  fi
  grep -Eq -- "- $name\.dll \(" <<<"$results" || missing+=("$name")
done < <(grep -Eo 'Path="[^"]+\.csproj"' "$solution" | sed -E 's/^Path="//; s/"$//')

for name in "${missing[@]}"; do
  echo "tests: no result from $name (it did not build or did not run)"
done
failed=$(total Failed)
echo "$(total Passed) passed, $failed failed"
[ ${#missing[@]} -eq 0 ] && [ "$failed" -eq 0 ]
