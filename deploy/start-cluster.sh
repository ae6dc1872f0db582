#!/usr/bin/env bash
# Starts Redis and three relays on this machine, joined into one room directory through Redis membership.
# Players connect to any of them (127.0.0.1:5055, :5056, :5057); stop everything with ./stop-cluster.sh.
# Settings from the environment: REDIS_PORT (6379), FIRST_PORT (5055), PUBLIC_ADDRESS (127.0.0.1), RUN_DIR (./run).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
redis_port="${REDIS_PORT:-6379}"
first_port="${FIRST_PORT:-5055}"
address="${PUBLIC_ADDRESS:-127.0.0.1}"
run="${RUN_DIR:-$here/run}"
mkdir -p "$run"

command -v redis-server >/dev/null || { echo "redis-server is missing (Debian: apt-get install redis-server)" >&2; exit 1; }
dotnet build -c Release "$here/../src/Ringside.Server" -v quiet -nologo
server="$here/../src/Ringside.Server/bin/Release/net10.0/Ringside.Server.dll"

redis-server --port "$redis_port" --bind 127.0.0.1 --save "" --appendonly no --dir "$run" >"$run/redis.log" 2>&1 &
echo $! >"$run/redis.pid"
for _ in $(seq 50); do (echo >"/dev/tcp/127.0.0.1/$redis_port") 2>/dev/null && break; sleep 0.1; done

for i in 0 1 2; do
  port=$((first_port + i))
  dotnet "$server" --port "$port" --bind "$address" --cluster "redis://127.0.0.1:$redis_port" \
    --silo-port $((11111 + i)) --gateway-port $((30000 + i)) >"$run/relay-$port.log" 2>&1 &
  echo $! >"$run/relay-$port.pid"
  echo "relay on $address:$port (log $run/relay-$port.log)"
done
echo "Redis on 127.0.0.1:$redis_port; stop with $here/stop-cluster.sh"
