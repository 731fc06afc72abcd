#!/usr/bin/env bash
# Runs everything: setup and build, the unit tests, the window smoke test. The last line is
# "N passed, N failed" (with ", N skipped" when tests were skipped).
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

if ! bash scripts/setup.sh; then
  echo "test: setup or build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

# Everything a run leaves (test results, blame files of a hung or crashed test host, the smoke
# walks' logs and screenshots) goes to TestResults/; it is removed when everything passed and kept
# when anything failed.
results=$PWD/TestResults
rm -rf "$results"
mkdir -p "$results"
pg_dir=""
smoke_pid=""
tests_tmp=""
test_pid=""
alone_pid=""
cleanup() {
  # A run that is stopped part-way takes its test host and smoke walks down with it.
  for p in $test_pid $alone_pid; do kill "$p" 2>/dev/null && wait "$p" 2>/dev/null; done
  [[ -n $smoke_pid ]] && kill "$smoke_pid" 2>/dev/null && wait "$smoke_pid" 2>/dev/null
  [[ -n $tests_tmp ]] && rm -rf "$tests_tmp"
  [[ -n $pg_dir ]] && bash scripts/pg-test-setup.sh stop "$pg_dir" >/dev/null 2>&1
}
trap cleanup EXIT
trap 'exit 130' INT
trap 'exit 143' TERM

# The server's storage tests also run against PostgreSQL when it is installed: a throwaway
# cluster on a loopback port, stopped at the end.
if [[ -z ${PELMOR_TEST_POSTGRES:-} ]]; then
  if conn=$(bash scripts/pg-test-setup.sh 2>"$results/pg.txt"); then
    export PELMOR_TEST_POSTGRES=$conn
    pg_dir=$(grep -o 'cluster in [^ ]*' "$results/pg.txt" | awk '{print $3}')
    echo "test: PostgreSQL test cluster started"
  else
    echo "test: PostgreSQL not available, its storage tests are skipped ($(tail -n 1 "$results/pg.txt"))"
  fi
fi

# The window smoke walks need no test host: they run beside the unit tests and are counted after.
# They wait on what the game logs and draws, so they run at a lower priority than the unit tests,
# some of which keep to the wall clock.
smoke_out="$results/smoke.txt"
SMOKE_KEEP="$results/smoke" nice -n 10 bash scripts/smoke.sh >"$smoke_out" 2>&1 &
smoke_pid=$!

# The tests get a temporary folder of their own: what is left in it afterwards was not cleaned up.
# A test that runs for more than PELMOR_TEST_HANG (default 5 minutes) is taken for hung: the test
# host is stopped and the blame files name the tests that were running.
# The suite runs as two test hosts at once: the collections that run side by side, and those that
# need the process to themselves (shared statics, the real-network runs), one after the other. In
# one host the second part would wait for the first to end.
tests_tmp=$(mktemp -d "${TMPDIR:-/tmp}/pelmor-tests.XXXXXX")
run_part() {
  PELMOR_TEST_PART=$1 TMPDIR="$tests_tmp" exec dotnet test Pelmor.slnx --no-build -nologo \
    --logger "trx;LogFileName=$1.trx" --logger "console;verbosity=minimal" --results-directory "$results" \
    --blame-hang --blame-hang-timeout "${PELMOR_TEST_HANG:-5m}" --blame-hang-dump-type none
}
run_part side-by-side &
test_pid=$!
run_part alone &
alone_pid=$!
wait "$test_pid"
test_rc=$?
wait "$alone_pid"
alone_rc=$?
test_pid=""
alone_pid=""
[[ $test_rc -eq 0 ]] && test_rc=$alone_rc

passed=0
failed=0
skipped=0
for trx in "$results"/*.trx; do
  [[ -f $trx ]] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  value() { echo "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*' || echo 0; }
  passed=$((passed + $(value passed)))
  failed=$((failed + $(value failed) + $(value error) + $(value timeout) + $(value aborted)))
  # Skipped tests are counted in total but not in executed.
  skipped=$((skipped + $(value total) - $(value executed)))
done
if [[ ! -f $results/side-by-side.trx || ! -f $results/alone.trx || ($test_rc -ne 0 && $failed -eq 0) ]]; then
  echo "test: dotnet test did not finish normally (exit code $test_rc)"
  failed=$((failed + 1))
fi
echo "test: unit tests: $passed passed, $failed failed, $skipped skipped"
# Every test removes what it made: anything of ours (pelmor-*) left in the tests' temporary folder
# fails the run. The folders of tools the tests run are theirs.
left=$(find "$tests_tmp" -mindepth 1 -maxdepth 1 -name 'pelmor-*' -printf '%f\n' | sort)
if [[ -n $left ]]; then
  echo "test: FAIL the unit tests left these in their temporary folder:"
  echo "$left" | sed 's/^/test:   /'
  failed=$((failed + 1))
fi

wait "$smoke_pid"
smoke_rc=$?
smoke_pid=""
cat "$smoke_out"
summary=$(grep -E '^smoke: [0-9]+ passed, [0-9]+ failed$' "$smoke_out" | tail -n 1)
if [[ -n $summary ]]; then
  passed=$((passed + $(echo "$summary" | awk '{print $2}')))
  failed=$((failed + $(echo "$summary" | awk '{print $4}')))
  if [[ $smoke_rc -ne 0 && $(echo "$summary" | awk '{print $4}') -eq 0 ]]; then failed=$((failed + 1)); fi
else
  echo "test: the smoke test printed no summary (exit code $smoke_rc)"
  failed=$((failed + 1))
fi

line="$passed passed, $failed failed"
if [[ $skipped -gt 0 ]]; then line="$line, $skipped skipped"; fi
if [[ $failed -eq 0 ]]; then
  rm -rf "$results"
else
  echo "test: the results of this run are kept in TestResults/"
fi
echo "$line"
[[ $failed -eq 0 ]]
