#!/usr/bin/env bash
# Stops what start-cluster.sh started: the relays first (each leaves the directory, closing its rooms), then Redis.
set -uo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
run="${RUN_DIR:-$here/run}"
for pidfile in "$run"/relay-*.pid "$run"/redis.pid; do
  [[ -f "$pidfile" ]] || continue
  pid="$(cat "$pidfile")"
  kill -TERM "$pid" 2>/dev/null && for _ in $(seq 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  rm -f "$pidfile"
done
