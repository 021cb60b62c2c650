# Redis for the room directory and the account service's shared rate limits: Debian's server, one instance
# of our own on 127.0.0.1 on a port of its own (no persistence), so it never meets a Redis the machine
# already runs. Sourced by .ci/run with $1 = packages (adds what is missing to need_pkgs), $1 = start
# (starts it, exports ISLEFALL_TEST_REDIS=127.0.0.1:PORT) or $1 = stop (stops the instance this run started,
# and the package's own service when this run installed the package and that started it).
case "${1:-}" in
  packages)
    if ! command -v redis-server >/dev/null 2>&1; then
      need_pkgs+=(redis-server)
      _redis_installed_here=1
    fi
    ;;
  start)
    # A package installed in this run may have started its own service: that one is ours to stop as well.
    if [ -n "${_redis_installed_here:-}" ] && redis-cli -h 127.0.0.1 -p 6379 ping >/dev/null 2>&1; then
      _redis_package_service=1
    fi
    _redis_port=""
    for _p in $(seq 16379 16479); do
      if ! (exec 3<>"/dev/tcp/127.0.0.1/$_p") 2>/dev/null; then _redis_port=$_p; break; fi
    done
    if [ -z "$_redis_port" ]; then
      echo "redis.sh: no free port in 16379-16479" >&2
      return 1
    fi
    _redis_dir=$(mktemp -d "${TMPDIR:-/tmp}/islefall-redis.XXXXXX")
    redis-server --bind 127.0.0.1 --port "$_redis_port" --protected-mode yes --save "" --appendonly no \
      --dir "$_redis_dir" --daemonize yes --pidfile "$_redis_dir/redis.pid" --logfile "$_redis_dir/redis.log"
    for _ in $(seq 1 30); do
      redis-cli -h 127.0.0.1 -p "$_redis_port" ping >/dev/null 2>&1 && break
      sleep 0.2
    done
    export ISLEFALL_TEST_REDIS="127.0.0.1:$_redis_port"
    unset _p _redis_port
    ;;
  stop)
    if [ -n "${_redis_dir:-}" ]; then
      if [ -f "$_redis_dir/redis.pid" ]; then kill "$(cat "$_redis_dir/redis.pid")" 2>/dev/null || true; fi
      for _ in $(seq 1 25); do [ -f "$_redis_dir/redis.pid" ] || break; sleep 0.2; done
      rm -rf "$_redis_dir"
      unset _redis_dir
    fi
    if [ -n "${_redis_package_service:-}" ]; then
      service redis-server stop >/dev/null 2>&1 || true
      unset _redis_package_service
    fi
    ;;
esac
