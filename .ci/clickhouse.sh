#!/usr/bin/env bash
# A private ClickHouse server for the analytics upload tests: a data folder of its own, the HTTP interface only, on
# a free loopback port, with a user whose password is made fresh for each start (stored only as its SHA-256).
#
#   clickhouse.sh start DIR   writes the server's configuration into DIR (which must be outside the repository),
#                             starts it in the background and waits until it answers; then writes DIR/env with
#                             ORVO_TEST_CLICKHOUSE_URL, _USER and _PASSWORD for the tests, and prints the URL.
#                             Started again on the same DIR, it keeps its port, password and data.
#   clickhouse.sh stop DIR    stops the server started in DIR (by its pid), waiting for it to end.
set -euo pipefail

command=${1:-}
dir=${2:-}
if [[ -z "$command" || -z "$dir" ]]; then
  echo "usage: clickhouse.sh start|stop DIR" >&2
  exit 2
fi

stop_server() {
  [[ -f "$dir/pid" ]] || return 0
  local pid
  pid=$(cat "$dir/pid")
  if kill -0 "$pid" 2>/dev/null; then
    kill -TERM "$pid" 2>/dev/null || true
    for _ in $(seq 1 100); do
      kill -0 "$pid" 2>/dev/null || break
      sleep 0.1
    done
    if kill -0 "$pid" 2>/dev/null; then
      kill -KILL "$pid" 2>/dev/null || true
    fi
  fi
  rm -f "$dir/pid"
}

if [[ "$command" == stop ]]; then
  stop_server
  exit 0
fi

if [[ "$command" != start ]]; then
  echo "clickhouse.sh: unknown command '$command' (expected start or stop)" >&2
  exit 2
fi

server=$(command -v clickhouse-server || true)
if [[ -z "$server" ]]; then
  echo "clickhouse.sh: clickhouse-server is not installed (apt-get install clickhouse-server)" >&2
  exit 1
fi

mkdir -p "$dir"/{data,tmp,user_files,format_schemas,log}
dir=$(cd "$dir" && pwd)

write_config() {
  port=""
  for _ in $(seq 1 50); do
    candidate=$((20000 + RANDOM % 20000))
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$candidate") 2>/dev/null; then
      port=$candidate
      break
    fi
  done
  if [[ -z "$port" ]]; then
    echo "clickhouse.sh: found no free loopback port" >&2
    exit 1
  fi

  password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
  hash=$(printf '%s' "$password" | sha256sum | cut -d' ' -f1)

  cat >"$dir/config.xml" <<EOF
<?xml version="1.0"?>
<yandex>
    <logger>
        <level>warning</level>
        <log>$dir/log/server.log</log>
        <errorlog>$dir/log/server.err.log</errorlog>
        <size>10M</size>
        <count>1</count>
    </logger>
    <http_port>$port</http_port>
    <listen_host>127.0.0.1</listen_host>
    <path>$dir/data/</path>
    <tmp_path>$dir/tmp/</tmp_path>
    <user_files_path>$dir/user_files/</user_files_path>
    <format_schema_path>$dir/format_schemas/</format_schema_path>
    <users_config>$dir/users.xml</users_config>
    <default_profile>default</default_profile>
    <default_database>default</default_database>
    <mark_cache_size>268435456</mark_cache_size>
    <uncompressed_cache_size>268435456</uncompressed_cache_size>
    <max_concurrent_queries>64</max_concurrent_queries>
    <mlock_executable>false</mlock_executable>
</yandex>
EOF

  cat >"$dir/users.xml" <<EOF
<?xml version="1.0"?>
<yandex>
    <profiles>
        <default>
            <max_memory_usage>4000000000</max_memory_usage>
        </default>
    </profiles>
    <users>
        <orvo>
            <password_sha256_hex>$hash</password_sha256_hex>
            <networks>
                <ip>127.0.0.1</ip>
                <ip>::1</ip>
            </networks>
            <profile>default</profile>
            <quota>default</quota>
        </orvo>
    </users>
    <quotas>
        <default>
            <interval>
                <duration>3600</duration>
                <queries>0</queries>
                <errors>0</errors>
                <result_rows>0</result_rows>
                <read_rows>0</read_rows>
                <execution_time>0</execution_time>
            </interval>
        </default>
    </quotas>
</yandex>
EOF
}

if [[ -f "$dir/env" && -f "$dir/config.xml" ]]; then
  url=$(sed -n 's/^ORVO_TEST_CLICKHOUSE_URL=//p' "$dir/env")
  port=${url##*:}
  port=${port%/}
else
  write_config
fi

stop_server
setsid "$server" --config-file="$dir/config.xml" >"$dir/log/stdout.log" 2>&1 </dev/null &
echo $! >"$dir/pid"

url="http://127.0.0.1:$port/"
for _ in $(seq 1 150); do
  if (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
    [[ -f "$dir/env" ]] && { echo "$url"; exit 0; }
    cat >"$dir/env" <<EOF
ORVO_TEST_CLICKHOUSE_URL=$url
ORVO_TEST_CLICKHOUSE_USER=orvo
ORVO_TEST_CLICKHOUSE_PASSWORD=$password
EOF
    chmod 600 "$dir/env"
    echo "$url"
    exit 0
  fi
  if ! kill -0 "$(cat "$dir/pid")" 2>/dev/null; then
    echo "clickhouse.sh: the server exited at start; see $dir/log" >&2
    tail -n 5 "$dir/log/stdout.log" "$dir/log/server.err.log" >&2 2>/dev/null || true
    rm -f "$dir/pid"
    exit 1
  fi
  sleep 0.1
done

echo "clickhouse.sh: the server did not answer on $url within 15 s" >&2
stop_server
exit 1
