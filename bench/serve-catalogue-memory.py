#!/usr/bin/env python3
"""Peak memory of serve-catalogue under concurrent clients on a large document, against nginx in the same run.

Writes a catalogue document of about 21 MB whose pictures name "{server}", serves it with `serve-catalogue`
(Release build) and with nginx (the peer: static files, the same document with the address filled in), and for
each runs CLIENTS (default 1, 40, 200) loopback clients at once, a quarter of them asking for gzip, plus 30 slow
readers. Prints the server's peak resident memory (VmHWM) after each load. Usage: bench/serve-catalogue-memory.py
"""
import os
import re
import shutil
import subprocess
import sys
import tempfile
import threading
import time
import urllib.request

from xapp import ROOT, build

LOADS = [int(a) for a in sys.argv[1:]] or [1, 40, 200]


def document(megabytes=21):
    parts = ['{"categories":[{"id":"1","name":"Load","disciplines":[{"id":"d","name":"D","questions":[']
    size, i = 0, 0
    while size < megabytes * 1_000_000:
        words = " ".join(f"w{(i * 7919 + w * 104729) % 100003}" for w in range(40))
        q = (f'{{"id":"{i}","title":"Question {i}","components":[{{"id":"t","type":"text","textProprieties":{{"text":"{words}"}}}},'
             f'{{"id":"p","type":"image","imageProprieties":{{"url":"{{server}}/pictures/{i}.png"}}}}]}}')
        parts.append(("," if i else "") + q)
        size += len(q)
        i += 1
    parts.append("]}]}]}")
    return "".join(parts)


def peak(pid):
    with open(f"/proc/{pid}/status") as f:
        return next(int(l.split()[1]) // 1024 for l in f if l.startswith("VmHWM:"))


def load(url, clients, slow=0):
    def fetch(gzip, slow_reader):
        request = urllib.request.Request(url, headers={"Accept-Encoding": "gzip"} if gzip else {})
        with urllib.request.urlopen(request, timeout=300) as response:
            while response.read(65536):
                if slow_reader:
                    time.sleep(0.01)
    threads = [threading.Thread(target=fetch, args=(i % 4 == 0, False)) for i in range(clients)]
    threads += [threading.Thread(target=fetch, args=(False, True)) for _ in range(slow)]
    for t in threads:
        t.start()
    for t in threads:
        t.join()


def measure(name, start, url_of):
    rows = []
    for clients in LOADS + [0]:
        process, url = start()
        try:
            load(url_of(url), clients, slow=30 if clients == 0 else 0)
            rows.append((name, f"{clients} clients" if clients else "30 slow readers", peak(process.pid)))
        finally:
            process.terminate()
            process.wait(30)
    return rows


def main():
    build("src/QalVindr")
    dll = os.path.join(ROOT, "src/QalVindr/bin/Release/net10.0/qalvindr.dll")
    folder = tempfile.mkdtemp(prefix="qalvindr-memory-")
    try:
        text = document()
        with open(os.path.join(folder, "questions-v1.json"), "w") as f:
            f.write(text)

        def start_app():
            p = subprocess.Popen(["dotnet", dll, "serve-catalogue", "--dir", folder, "--urls", "http://127.0.0.1:0"],
                                 stdout=subprocess.PIPE, text=True)
            line = p.stdout.readline()
            return p, re.search(r" at (http://\S+) ", line).group(1)

        rows = measure("serve-catalogue", start_app, lambda u: u)
        nginx = shutil.which("nginx") or "/usr/sbin/nginx"
        if os.path.exists(nginx):
            peer = os.path.join(folder, "peer")
            os.makedirs(peer)
            with open(os.path.join(peer, "questions-v1.json"), "w") as f:
                f.write(text.replace("{server}", "http://127.0.0.1:18931"))
            conf = os.path.join(folder, "nginx.conf")
            with open(conf, "w") as f:
                f.write(f"daemon off; master_process off; pid {folder}/nginx.pid; error_log {folder}/error.log;"
                        f"events {{}} http {{ access_log off; gzip on; gzip_types application/json;"
                        f"client_body_temp_path {folder}; proxy_temp_path {folder}; fastcgi_temp_path {folder};"
                        f"uwsgi_temp_path {folder}; scgi_temp_path {folder};"
                        f"server {{ listen 127.0.0.1:18931; root {peer}; }} }}")

            def start_nginx():
                p = subprocess.Popen([nginx, "-c", conf, "-p", folder])
                time.sleep(0.5)
                return p, "http://127.0.0.1:18931/questions-v1.json"

            rows += measure("nginx", start_nginx, lambda u: u)
        print(f"{'server':<16} {'load':<16} peak MB")
        for name, what, mb in rows:
            print(f"{name:<16} {what:<16} {mb}")
    finally:
        shutil.rmtree(folder, ignore_errors=True)


if __name__ == "__main__":
    main()
