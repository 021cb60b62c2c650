# PostgreSQL for the account service's store tests: Debian's server, one cluster on 127.0.0.1, a test
# database owned by a role whose password is drawn fresh on every start. Sourced by .ci/run with
# $1 = packages (adds what is missing to need_pkgs), $1 = start (starts it, exports ISLEFALL_TEST_PG) or
# $1 = stop (stops the cluster if this run installed or started it; one that was running before is left running).
case "${1:-}" in
  packages)
    if ! command -v pg_ctlcluster >/dev/null 2>&1; then
      need_pkgs+=(postgresql)
      _pg_installed_here=1
    fi
    ;;
  start)
    _pg_line=$(pg_lsclusters -h | awk 'NR == 1')
    if [ -z "$_pg_line" ]; then
      _pg_version=$(ls /usr/lib/postgresql | sort -n | tail -n 1)
      pg_createcluster "$_pg_version" main >/dev/null
      _pg_line=$(pg_lsclusters -h | awk 'NR == 1')
    fi
    read -r _pg_version _pg_cluster _pg_port _pg_status _ <<<"$_pg_line"
    # Debian's postgresql.conf reads conf.d: listen on loopback IPv4 only.
    printf "listen_addresses = '127.0.0.1'\n" >"/etc/postgresql/$_pg_version/$_pg_cluster/conf.d/islefall-ci.conf"
    # A cluster the package's install already started must restart to take the listen address.
    if [ "$_pg_status" != online ]; then
      pg_ctlcluster "$_pg_version" "$_pg_cluster" start
      _pg_started="$_pg_version $_pg_cluster"
    else
      pg_ctlcluster "$_pg_version" "$_pg_cluster" restart
      # Brought up by the package's install in this run: ours to stop as well.
      if [ -n "${_pg_installed_here:-}" ]; then _pg_started="$_pg_version $_pg_cluster"; fi
    fi
    for _ in $(seq 1 30); do
      su postgres -c "pg_isready -q -h 127.0.0.1 -p $_pg_port" && break
      sleep 1
    done
    _pg_password=$(tr -dc 'a-zA-Z0-9' </dev/urandom | head -c 32 || true)
    su postgres -c "psql -q -p $_pg_port -v ON_ERROR_STOP=1" <<SQL
DO \$\$ BEGIN
  IF NOT EXISTS (SELECT FROM pg_roles WHERE rolname = 'islefall_test') THEN CREATE ROLE islefall_test LOGIN; END IF;
END \$\$;
ALTER ROLE islefall_test PASSWORD '$_pg_password';
SQL
    if ! su postgres -c "psql -p $_pg_port -tAc \"SELECT 1 FROM pg_database WHERE datname = 'islefall_test'\"" | grep -q 1; then
      su postgres -c "createdb -p $_pg_port -O islefall_test islefall_test"
    fi
    export ISLEFALL_TEST_PG="Host=127.0.0.1;Port=$_pg_port;Database=islefall_test;Username=islefall_test;Password=$_pg_password"
    unset _pg_line _pg_version _pg_cluster _pg_port _pg_status _pg_password
    ;;
  stop)
    if [ -n "${_pg_started:-}" ]; then
      read -r _pg_version _pg_cluster <<<"$_pg_started"
      pg_ctlcluster "$_pg_version" "$_pg_cluster" stop || true
      unset _pg_started _pg_version _pg_cluster
    fi
    ;;
esac
