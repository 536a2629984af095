#!/usr/bin/env bash
# Runs every test of Velloria on this machine, setting up what they need first: a virtual display
# with the Mesa GL driver, the fonts (one CJK system font, one emoji font), D-Bus and gnome-keyring (a private
# Secret Service), GTK 3 (which OpenCV's native library, behind the AR camera, needs), and a
# PostgreSQL server with a test database for the server's tests (installed with apt-get when
# missing; as root, or through sudo).
# Extra arguments go to `dotnet test`, e.g. ./test.sh --filter "FullyQualifiedName~Tables".
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
dpkg -s libgl1 >/dev/null 2>&1 || need+=(libgl1)
dpkg -s fonts-dejavu-core >/dev/null 2>&1 || need+=(fonts-dejavu-core)
# One CJK font, so that Chinese text is drawn from a system font as on users' machines.
dpkg -s fonts-wqy-microhei >/dev/null 2>&1 || need+=(fonts-wqy-microhei)
# A monochrome outline emoji font, so that emoji in names and messages are drawn from a system font too.
dpkg -s fonts-symbola >/dev/null 2>&1 || need+=(fonts-symbola)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
# A private session bus with a real Secret Service, for the tests of the credential in the keyring.
command -v dbus-daemon >/dev/null 2>&1 || need+=(dbus)
# dbus-run-session, for the test that sends a real desktop notification over a session bus of its own.
command -v dbus-run-session >/dev/null 2>&1 || need+=(dbus)
command -v gnome-keyring-daemon >/dev/null 2>&1 || need+=(gnome-keyring)
# OpenCV's native library (the AR camera and card tracker) loads GTK 3.
dpkg -s libgtk-3-0 >/dev/null 2>&1 || need+=(libgtk-3-0)
# A second process that holds the locks of a SQLite database, for the server's readiness test.
command -v python3 >/dev/null 2>&1 || need+=(python3-minimal)
if [ ${#need[@]} -gt 0 ]; then
  echo "Installing: ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -q >/dev/null
  $SUDO apt-get install -y -q --no-install-recommends "${need[@]}" >/dev/null
fi

# PostgreSQL for the server's tests on a shared database: install and start it when missing, make
# the test role and database, and hand the tests its connection string (VELLORIA_TEST_PG).
if [ -z "${VELLORIA_TEST_PG:-}" ]; then
  as_root() { if [ "$(id -u)" -eq 0 ]; then "$@"; else sudo "$@"; fi; }
  as_postgres() { (cd / && if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else sudo -u postgres "$@"; fi); }
  if ! command -v pg_lsclusters >/dev/null 2>&1 || [ -z "$(pg_lsclusters -h 2>/dev/null)" ]; then
    echo "Installing: postgresql"
    export DEBIAN_FRONTEND=noninteractive
    as_root apt-get update -q >/dev/null
    as_root apt-get install -y -q --no-install-recommends postgresql >/dev/null
  fi
  read -r pg_version pg_cluster pg_port pg_status _ < <(pg_lsclusters -h | head -n 1)
  [ "$pg_status" = "online" ] || as_root pg_ctlcluster "$pg_version" "$pg_cluster" start
  psql_pg() { as_postgres psql -p "$pg_port" -v ON_ERROR_STOP=1 -qtA "$@"; }
  psql_pg -c "SELECT 1 FROM pg_roles WHERE rolname = 'velloria'" | grep -q 1 ||
    psql_pg -c "CREATE ROLE velloria LOGIN PASSWORD 'velloria'"
  psql_pg -c "SELECT 1 FROM pg_database WHERE datname = 'velloria_test'" | grep -q 1 ||
    as_postgres createdb -p "$pg_port" -O velloria velloria_test
  export VELLORIA_TEST_PG="Host=127.0.0.1;Port=$pg_port;Database=velloria_test;Username=velloria;Password=velloria"
fi

# The tests; some draw in a window, so they get a virtual display.
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Velloria.slnx "$@"
