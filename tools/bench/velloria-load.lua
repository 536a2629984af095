-- wrk load script of the server throughput bench. Every thread sends form bodies read from a file, one a line,
-- as POSTs to the game path, and counts the answers that are not "OK". Set by the environment:
--   BENCH_BODIES   file of request bodies
--   BENCH_MODE     "random": each request a body picked at random (reads);
--                  "walk": each body once, in the file's order (feeding: every request a first feeding of its rose)
--   BENCH_START, BENCH_COUNT   the lines walked (from 0); a walk that runs out starts again, and is told
--   BENCH_THREADS  wrk's -t (threads share the lines: thread i takes every BENCH_THREADS-th one)
--   BENCH_HOSTS    optional "host:port,host:port": threads go to these in turn (the load split across instances)
--   BENCH_PATH     request path, /game by default
-- done() prints one line: RESULT <tab> rps p50_us p99_us requests non_ok socket_errors, then a sample non-OK answer.

local threads = {}
local counter = 0

function setup(thread)
  thread:set("index", counter)
  local hosts = os.getenv("BENCH_HOSTS")
  if hosts and hosts ~= "" then
    local list = {}
    for host, port in hosts:gmatch("([^,:]+):(%d+)") do
      list[#list + 1] = wrk.lookup(host, port)[1]
    end
    thread.addr = list[(counter % #list) + 1]
  end
  counter = counter + 1
  table.insert(threads, thread)
end

local requests = {}
local position = 1
local random_mode = true

function init(args)
  nonok = 0
  wrapped = 0
  sample = ""
  local file = assert(os.getenv("BENCH_BODIES"), "BENCH_BODIES is not set")
  local total = tonumber(os.getenv("BENCH_THREADS") or "1")
  local start = tonumber(os.getenv("BENCH_START") or "0")
  local count = tonumber(os.getenv("BENCH_COUNT") or "-1")
  local path = os.getenv("BENCH_PATH") or "/game"
  random_mode = (os.getenv("BENCH_MODE") or "random") == "random"
  local headers = { ["Content-Type"] = "application/x-www-form-urlencoded" }
  local line_number = 0
  for line in io.lines(file) do
    local n = line_number - start
    if n >= 0 and (count < 0 or n < count) and n % total == index then
      requests[#requests + 1] = wrk.format("POST", path, headers, line)
    end
    line_number = line_number + 1
  end
  assert(#requests > 0, "no request bodies for thread " .. index .. " in " .. file)
  math.randomseed(os.time() + index * 7919)
end

function request()
  if random_mode then
    return requests[math.random(#requests)]
  end
  local r = requests[position]
  position = position + 1
  if position > #requests then
    position = 1
    wrapped = wrapped + 1
  end
  return r
end

function response(status, headers, body)
  if status ~= 200 or not body or not body:find('"result":"OK"', 1, true) then
    nonok = nonok + 1
    if sample == "" then
      sample = status .. " " .. (body or "")
    end
  end
end

function done(summary, latency, requests)
  local nonok_total, wrapped_total, first = 0, 0, ""
  for _, thread in ipairs(threads) do
    nonok_total = nonok_total + (thread:get("nonok") or 0)
    wrapped_total = wrapped_total + (thread:get("wrapped") or 0)
    local s = thread:get("sample") or ""
    if first == "" and s ~= "" then first = s end
  end
  local e = summary.errors
  local socket = e.connect + e.read + e.write + e.timeout
  local seconds = summary.duration / 1e6
  io.write(string.format("RESULT\t%.1f\t%.0f\t%.0f\t%d\t%d\t%d\n",
    summary.requests / seconds, latency:percentile(50), latency:percentile(99), summary.requests, nonok_total, socket))
  if wrapped_total > 0 then
    io.write("WRAPPED\t" .. wrapped_total .. " threads ran out of bodies and started again\n")
  end
  if first ~= "" then
    io.write("NONOK\t" .. first:sub(1, 300):gsub("\n", " ") .. "\n")
  end
end
