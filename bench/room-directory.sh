#!/usr/bin/env bash
# Starts a Redis of its own on 127.0.0.1 (a free port, no persistence), runs RoomBench's directory mode
# against it (three Redis-backed room servers in child processes beside three without the directory and one
# alone) and prints the figures; stops the Redis it started on exit.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v redis-server >/dev/null || { echo "needs redis-server (apt-get install redis-server)" >&2; exit 2; }
echo "load before: $(uptime)"
port=""
for p in $(seq 16500 16600); do
  if ! (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then port=$p; break; fi
done
[ -n "$port" ] || { echo "no free port in 16500-16600" >&2; exit 1; }
dir=$(mktemp -d "${TMPDIR:-/tmp}/islefall-bench-redis.XXXXXX")
redis-server --bind 127.0.0.1 --port "$port" --protected-mode yes --save "" --appendonly no \
  --dir "$dir" --daemonize yes --pidfile "$dir/redis.pid" --logfile "$dir/redis.log"
cleanup() {
  if [ -f "$dir/redis.pid" ]; then kill "$(cat "$dir/redis.pid")" 2>/dev/null || true; fi
  sleep 0.3
  rm -rf "$dir"
}
trap cleanup EXIT
for _ in $(seq 1 30); do redis-cli -h 127.0.0.1 -p "$port" ping >/dev/null 2>&1 && break; sleep 0.2; done
dotnet run -c Release --project bench/RoomBench -- directory "redis://127.0.0.1:$port"
echo "load after: $(uptime)"
