#!/usr/bin/env bash
# Catalogue delivery at scale, measured against nginx on loopback.
#
# Serves a generated catalogue of 20,000 questions with nginx and runs STARTS app starts' worth of the app's own
# catalogue path (the headless "catalogue-start" command of the benchmarks program: the real download,
# revalidation and read code), PARALLEL at a time, in rounds:
#   full         every start in a fresh data folder, so nothing is stored and nothing revalidated
#   revalidated  every start in a data folder that kept the catalogue from an earlier start (304s)
#   uncompressed as full, with nginx's gzip off, for the record
#   changed      the publisher changes the catalogue; one start per student's data folder, then one more
# and reports, from nginx's access log, bytes sent per start (headers and body) and request time per start.
#
#   bench/catalogue-delivery.sh [STARTS] [PARALLEL]     (defaults 1000 and 50)
set -euo pipefail

starts=${1:-1000}
parallel=${2:-50}
questions=20000
root=$(cd "$(dirname "$0")/.." && pwd)

if ! command -v nginx >/dev/null 2>&1 && [ ! -x /usr/sbin/nginx ]; then
    echo "Installing nginx ..."
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq nginx >/dev/null
fi
nginx_bin=$(command -v nginx || echo /usr/sbin/nginx)

work=$(mktemp -d -t qalvindr-delivery-XXXXXX)
nginx_pid=""
cleanup() {
    if [ -n "$nginx_pid" ] && kill -0 "$nginx_pid" 2>/dev/null; then
        kill -QUIT "$nginx_pid" 2>/dev/null || true
        for _ in $(seq 50); do kill -0 "$nginx_pid" 2>/dev/null || break; sleep 0.1; done
    fi
    rm -rf "$work"
}
trap cleanup EXIT
# nginx's workers may run as another user: they need to read the site.
chmod 755 "$work"
mkdir -p "$work/site" "$work/nginx/tmp" "$work/students"

echo "Building the benchmarks program ..."
dotnet build -c Release "$root/bench/QalVindr.Benchmarks" -o "$work/bin" -v quiet -nologo >"$work/build.log" 2>&1 \
    || { cat "$work/build.log"; exit 1; }
bench() { dotnet "$work/bin/QalVindr.Benchmarks.dll" "$@"; }

publish() {
    bench write-catalogue "$work/site" "$questions" "${1:-}" >/dev/null
    # gzip_static sends this file to clients that accept gzip, with no packing per request.
    gzip -9 -k -f "$work/site/questions-v1.json"
    touch -r "$work/site/questions-v1.json" "$work/site/questions-v1.json.gz"
    chmod -R a+rX "$work/site"
}

port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')
url="http://127.0.0.1:$port/questions-v1.json"

# The hosting settings of the README, with a log line per request for the figures.
write_config() {
    local gzip=$1
    cat >"$work/nginx/nginx.conf" <<CONF
worker_processes 4;
pid $work/nginx/nginx.pid;
error_log $work/nginx/error.log warn;
events { worker_connections 1024; }
http {
    include /etc/nginx/mime.types;
    client_body_temp_path $work/nginx/tmp/body;
    proxy_temp_path $work/nginx/tmp/proxy;
    fastcgi_temp_path $work/nginx/tmp/fastcgi;
    uwsgi_temp_path $work/nginx/tmp/uwsgi;
    scgi_temp_path $work/nginx/tmp/scgi;
    log_format delivery '\$status \$bytes_sent \$body_bytes_sent \$request_time "\$http_accept_encoding" "\$http_if_none_match"';
    access_log $work/nginx/access.log delivery;
    sendfile on;
    keepalive_timeout 5;

    server {
        listen 127.0.0.1:$port;
        root $work/site;
        etag on;
        gzip $gzip;
        gzip_static $gzip;
        gzip_types application/json;
        gzip_vary on;
        gzip_comp_level 6;

        location = /questions-v1.json {
            # Every start asks; an unchanged catalogue costs a 304.
            add_header Cache-Control "no-cache";
        }
        location /pictures/ {
            # Pictures named by their content never change under their name.
            add_header Cache-Control "public, max-age=31536000, immutable";
        }
    }
}
CONF
}

start_nginx() {
    write_config "$1"
    : >"$work/nginx/access.log"
    "$nginx_bin" -p "$work/nginx" -c "$work/nginx/nginx.conf"
    for _ in $(seq 50); do [ -s "$work/nginx/nginx.pid" ] && break; sleep 0.1; done
    nginx_pid=$(cat "$work/nginx/nginx.pid")
}

stop_nginx() {
    kill -QUIT "$nginx_pid"
    for _ in $(seq 100); do kill -0 "$nginx_pid" 2>/dev/null || break; sleep 0.1; done
    nginx_pid=""
}

# One student's starts, one after another in that student's data folder; "fresh" empties it before each.
student() {
    local id=$1 count=$2 mode=$3 dir="$work/students/$1"
    for _ in $(seq "$count"); do
        [ "$mode" = fresh ] && rm -rf "$dir"
        mkdir -p "$dir"
        bench catalogue-start "$url" "$dir" >>"$work/outcomes" 2>>"$work/errors" || true
    done
}

# NAME MODE STUDENTS STARTS: STARTS starts spread over STUDENTS students running side by side.
round() {
    local name=$1 mode=$2 students=$3 total=$4
    local per=$(( total / students )) before after began ended
    : >"$work/outcomes"
    before=$(wc -l <"$work/nginx/access.log")
    began=$(date +%s.%N)
    for i in $(seq 0 $(( students - 1 ))); do student "$i" "$per" "$mode" & done
    wait
    ended=$(date +%s.%N)
    sleep 0.5
    tail -n +$(( before + 1 )) "$work/nginx/access.log" >"$work/round-$name.log"
    local complete failed
    complete=$(grep -c '^complete' "$work/outcomes" || true)
    failed=$(grep -vc '^complete' "$work/outcomes" || true)
    local client
    client=$(awk '/^complete/ { n++; t += $2 } END { if (n) printf "%.0f", t / n; else print "-" }' "$work/outcomes")
    awk -v name="$name" -v client="$client" -v wall="$(awk -v a="$began" -v b="$ended" 'BEGIN { print b - a }')" -v complete="$complete" -v failed="$failed" '
        { n++; bytes += $2; body += $3; time += $4; status[$1]++ }
        END {
            statuses = ""; for (s in status) statuses = statuses s "x" status[s] " ";
            printf "%-12s starts %5d (complete %d, failed %d)  statuses %s\n", name, n, complete, failed, statuses;
            printf "%-12s bytes/start %12.0f  (body %.0f)  request time/start %.2f ms  load to complete %s ms  wall %.1f s\n",
                "", bytes / n, body / n, time / n * 1000, client, wall;
            print name, n, bytes / n, time / n * 1000 > "/dev/stderr"
        }' "$work/round-$name.log" 2>>"$work/figures"
    if [ "$failed" != 0 ]; then
        grep -v '^complete' "$work/outcomes" | sort | uniq -c | head -5
        head -20 "$work/errors"
    fi
}

echo "Publishing $questions questions ..."
publish
echo "catalogue $(stat -c %s "$work/site/questions-v1.json") bytes, gzip $(stat -c %s "$work/site/questions-v1.json.gz") bytes"
echo "nginx $("$nginx_bin" -v 2>&1 | sed 's/.*version: //') on $url; $starts starts, $parallel at a time"
: >"$work/figures"

start_nginx on
round full fresh "$parallel" "$starts"
# Each student's first start stores the catalogue; not counted.
round first fresh "$parallel" "$parallel" >/dev/null
round revalidated keep "$parallel" "$starts"
stop_nginx

start_nginx off
round uncompressed fresh "$parallel" "$starts"
stop_nginx

# The publisher changes every question: each student pays one compressed download, then 304s again.
start_nginx on
publish "Edition-2"
round changed keep "$parallel" "$parallel"
round after-change keep "$parallel" "$parallel"
stop_nginx

awk '{ bytes[$1] = $3; time[$1] = $4 }
     END {
        printf "\nbytes per start: full %.0f, revalidated %.0f, uncompressed %.0f; full/revalidated = %.0f : 1\n",
            bytes["full"], bytes["revalidated"], bytes["uncompressed"], bytes["full"] / bytes["revalidated"];
        printf "request time per start: full %.2f ms, revalidated %.2f ms, uncompressed %.2f ms\n",
            time["full"], time["revalidated"], time["uncompressed"];
     }' "$work/figures"
