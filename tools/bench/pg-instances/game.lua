-- wrk script of the two-instance benchmark: signed-in game requests of the seeded accounts.
-- BENCH_MODE=info: getRoseInfoRequest (1007) for the rose of a random account of 1 .. BENCH_ACCOUNTS.
-- BENCH_MODE=feed: feedRoseRequest (1002), each request the first feeding of its rose: every
--   request takes the next account of BENCH_FIRST .. BENCH_FIRST + BENCH_COUNT - 1 (the threads
--   share the range, each taking every n-th account); past the range it starts again, and those
--   feedings are refused (counted as not OK).
-- done() prints one line: RESULT <requests/s> <p99 microseconds> <not OK> <requests>.

local mode = os.getenv("BENCH_MODE") or "info"
local accounts = tonumber(os.getenv("BENCH_ACCOUNTS") or "1000")
local first = tonumber(os.getenv("BENCH_FIRST") or "1")
local count = tonumber(os.getenv("BENCH_COUNT") or "1000")
-- wrk's -t: each thread has a Lua state of its own and knows only its own id.
local stride = tonumber(os.getenv("BENCH_THREADS") or "1")
local threads = {}
local next_id = 0

function setup(thread)
  thread:set("id", next_id)
  next_id = next_id + 1
  table.insert(threads, thread)
end

function init(args)
  math.randomseed(os.time() * 100 + id)
  step = 0
  not_ok = 0
end

local function encode(text)
  return (text:gsub("[^%w%-_%.~]", function(c) return string.format("%%%02X", string.byte(c)) end))
end

local headers = { ["Content-Type"] = "application/x-www-form-urlencoded" }

function request()
  local n, message
  if mode == "feed" then
    n = first + (id + step * stride) % count
    message = 1002
  else
    n = math.random(1, accounts)
    message = 1007
  end
  step = step + 1
  local json = string.format('{"phone":"+86138%08d","token":"bench-%d","messageId":%d,"deviceId":"bench","flowerId":%d}',
    n, n, message, n)
  return wrk.format("POST", "/game", headers, "request=" .. encode(json))
end

function response(status, headers, body)
  if status ~= 200 or not body:find('"result":"OK"', 1, true) then
    not_ok = not_ok + 1
  end
end

function done(summary, latency, requests)
  local bad = 0
  for _, thread in ipairs(threads) do
    bad = bad + thread:get("not_ok")
  end
  local e = summary.errors
  bad = bad + e.connect + e.read + e.write + e.timeout
  io.write(string.format("RESULT %.1f %d %d %d\n", summary.requests / (summary.duration / 1e6),
    latency:percentile(99.0), bad, summary.requests))
end
