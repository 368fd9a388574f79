#!/usr/bin/env bash
# Times the desktop window through the two-rainbow clear: a full 9 × 9 board, the two rainbows in
# its middle swapped, the whole board cleared and refilled. The same level as the bench's rainbows
# scenario, on a fresh save each run, in a window of the given size under the software renderer
# (as a machine without a graphics driver draws), on a virtual X display.
#
#   tools/desktop-frames.sh [RUNS, default 5] [WIDTHxHEIGHT, default 540x960] [OUT, default /tmp/desktop-frames]
#
# Prints, for each run, the frames from the swap to the end of the clear: the frame time (the wait
# for the display's refresh included) at the median, 99th percentile and worst, the drawing's own
# time, and what the drawing asked of the renderer (draw calls,
# texture switches, overdraw in screens, the time handing the calls over), the wait for the renderer
# to fill the frame's pixels, and the processor time the frame took on all the process's threads
# (the renderer's fill threads with it: what the frame costs a busy machine), then the median of the
# runs' 99th percentiles and anonymous resident memory (RssAnon, with VmRSS beside it) sampled
# during the clear. Exits 1 when a run measured no frame of the clear.
# Needs xvfb-run (apt-get install -y xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
size=${2:-540x960}
out=${3:-/tmp/desktop-frames}
width=${size%x*}
height=${size#*x}

dotnet build -c Release -nologo -v q src/Orchardly.Desktop >/dev/null
dotnet build -c Release -nologo -v q tools/Orchardly.Bench >/dev/null
desktop=src/Orchardly.Desktop/bin/Release/net10.0/Orchardly.Desktop.dll

mkdir -p "$out"
content="$out/content"
rm -rf "$content"
cp -r content "$content"
dotnet tools/Orchardly.Bench/bin/Release/net10.0/Orchardly.Bench.dll --write-rainbow-level "$content/Levels/900.json"

p99s=()
failed=0
for run in $(seq 1 "$runs"); do
    config=$(mktemp -d) data=$(mktemp -d)
    mkdir -p "$config/orchardly"
    printf '{"int":{"window_width":%d,"window_height":%d,"window_x":0,"window_y":0,"window_fullscreen":0}}\n' \
        "$width" "$height" >"$config/orchardly/settings.json"
    times="$out/frames-$run.tsv"
    memory="$out/memory-$run.txt"
    rm -f "$times" "$memory"
    # About five seconds: the goals popup, the swap, the clear, the refill and a moment at rest.
    XDG_CONFIG_HOME=$config XDG_DATA_HOME=$data LIBGL_ALWAYS_SOFTWARE=1 \
        xvfb-run -a -s "-screen 0 1280x1400x24" \
        dotnet "$desktop" --content "$content" --level 900 --seed 100 --swap 4,4,right \
        --frame-times "$times" --stop-after 330 >"$out/run-$run.log" 2>&1 &
    runner=$!
    # Memory in play, read while the clear runs.
    (
        for _ in $(seq 1 60); do
            sleep 0.1
            pid=$(pgrep -f -n "Orchardly.Desktop.dll --content $content" || true)
            [ -n "$pid" ] && grep -E '^(RssAnon|VmRSS):' "/proc/$pid/status" 2>/dev/null | tr -s ' ' | tr '\n' ' ' >>"$memory" && echo >>"$memory"
        done
    ) &
    sampler=$!
    wait "$runner" || true
    wait "$sampler" || true
    rm -rf "$config" "$data"
    if [ ! -s "$times" ]; then
        echo "run $run: no frame times written (see $out/run-$run.log)"
        failed=1
        continue
    fi
    # The clear: from the first frame that draws many more of the scene's draws than the board at
    # rest to the last (the window's first frames, still loading, left out). The scene's draws are
    # the calls made and those copied in one from the picture kept from earlier frames.
    line=$(awk -F'\t' '
        NR == 1 || $6 != "Play" { next }
        { seen++ } seen <= 5 { next }
        { n++; frame[n] = $5; calls[n] = $7; scene[n] = $7 + $13; switches[n] = $8; over[n] = $9; issue[n] = $10; draw[n] = $4; fill[n] = $11; cpu[n] = $12
          if (rest == "" || $7 + $13 < rest) rest = $7 + $13 }
        END {
            if (n == 0) { print "none"; exit }
            first = 0; last = 0
            for (i = 1; i <= n; i++) if (scene[i] > rest * 1.5 + 20) { if (!first) first = i; last = i }
            if (!first) { print "none"; exit }
            m = 0
            for (i = first; i <= last; i++) { m++; t[m] = frame[i]; c[m] = calls[i]; s[m] = switches[i]; o[m] = over[i]; h[m] = issue[i]; d[m] = draw[i]; f[m] = fill[i]; u[m] = cpu[i] }
            print m, pick(t, m, 0.5), pick(t, m, 0.99), pick(t, m, 1), pick(c, m, 0.5), pick(c, m, 0.99), pick(s, m, 0.5), pick(s, m, 0.99), pick(o, m, 0.5), pick(o, m, 0.99), pick(h, m, 0.5), pick(h, m, 0.99), pick(d, m, 0.5), pick(d, m, 0.99), pick(f, m, 0.5), pick(f, m, 0.99), pick(u, m, 0.5), pick(u, m, 0.99)
        }
        function pick(a, m, q,    b, i, j, k, x) {
            for (i = 1; i <= m; i++) b[i] = a[i] + 0
            for (i = 2; i <= m; i++) { x = b[i]; for (j = i - 1; j >= 1 && b[j] > x; j--) b[j + 1] = b[j]; b[j + 1] = x }
            k = int(q * m); if (k < 1) k = 1; if (k > m) k = m
            if (q < 1) { k = int(q * m) + 1; if (k > m) k = m }
            return b[k]
        }' "$times")
    if [ "$line" = "none" ]; then
        echo "run $run: no frame of the clear found in $times"
        failed=1
        continue
    fi
    read -r n med p99 worst calls calls99 sw sw99 over over99 issue issue99 draw draw99 fill fill99 cpu cpu99 <<<"$line"
    anon=$(awk '{ for (i = 1; i <= NF; i++) if ($i == "RssAnon:") { v = $(i + 1); if (v > m) m = v } } END { printf "%.1f", m / 1024 }' "$memory" 2>/dev/null || echo "?")
    rss=$(awk '{ for (i = 1; i <= NF; i++) if ($i == "VmRSS:") { v = $(i + 1); if (v > m) m = v } } END { printf "%.1f", m / 1024 }' "$memory" 2>/dev/null || echo "?")
    printf 'run %d: %d frames of the clear; frame ms median %s, p99 %s, worst %s; drawing ms %s (p99 %s); draw calls %s (p99 %s); texture switches %s (p99 %s); overdraw %s screens (p99 %s); handing over %s ms (p99 %s); fill %s ms (p99 %s); processor %s ms (p99 %s); RssAnon %s MiB, VmRSS %s MiB\n' \
        "$run" "$n" "$med" "$p99" "$worst" "$draw" "$draw99" "$calls" "$calls99" "$sw" "$sw99" "$over" "$over99" "$issue" "$issue99" "$fill" "$fill99" "$cpu" "$cpu99" "$anon" "$rss"
    p99s+=("$p99")
done

if [ ${#p99s[@]} -gt 0 ]; then
    printf '%s\n' "${p99s[@]}" | sort -g | awk -v size="$size" '{ a[NR] = $1 } END { printf "%s: 99th percentile frame, median of %d runs: %s ms\n", size, NR, a[int((NR + 1) / 2)] }'
fi
exit $failed
