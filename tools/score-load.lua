-- wrk script for the score server: every request is made and signed here, as the game signs it
-- (MD5 of the signed fields then the shared secret, 32 lowercase hex digits).
--   SCORE_MODE     posts | reads (reads ask for 20 players' results on one level)
--   SCORE_SECRET   the server's secret
--   SCORE_PLAYERS  players to pick from (default 20000), SCORE_LEVELS levels 1..N (default 10)
-- done() prints one line "SCORELOAD key=value ..." that the load tool reads.

local bit = require("bit")
local band, bor, bxor, bnot, rol, tobit, bswap, tohex = bit.band, bit.bor, bit.bxor, bit.bnot, bit.rol, bit.tobit, bit.bswap, bit.tohex
local byte, char, rep, format = string.byte, string.char, string.rep, string.format

local K = {
  0xd76aa478, 0xe8c7b756, 0x242070db, 0xc1bdceee, 0xf57c0faf, 0x4787c62a, 0xa8304613, 0xfd469501,
  0x698098d8, 0x8b44f7af, 0xffff5bb1, 0x895cd7be, 0x6b901122, 0xfd987193, 0xa679438e, 0x49b40821,
  0xf61e2562, 0xc040b340, 0x265e5a51, 0xe9b6c7aa, 0xd62f105d, 0x02441453, 0xd8a1e681, 0xe7d3fbc8,
  0x21e1cde6, 0xc33707d6, 0xf4d50d87, 0x455a14ed, 0xa9e3e905, 0xfcefa3f8, 0x676f02d9, 0x8d2a4c8a,
  0xfffa3942, 0x8771f681, 0x6d9d6122, 0xfde5380c, 0xa4beea44, 0x4bdecfa9, 0xf6bb4b60, 0xbebfbc70,
  0x289b7ec6, 0xeaa127fa, 0xd4ef3085, 0x04881d05, 0xd9d4d039, 0xe6db99e5, 0x1fa27cf8, 0xc4ac5665,
  0xf4292244, 0x432aff97, 0xab9423a7, 0xfc93a039, 0x655b59c3, 0x8f0ccc92, 0xffeff47d, 0x85845dd1,
  0x6fa87e4f, 0xfe2ce6e0, 0xa3014314, 0x4e0811a1, 0xf7537e82, 0xbd3af235, 0x2ad7d2bb, 0xeb86d391,
}
for i = 1, 64 do K[i] = tobit(K[i]) end
local S = { 7, 12, 17, 22, 5, 9, 14, 20, 4, 11, 16, 23, 6, 10, 15, 21 }

-- MD5 (RFC 1321) of a text, as 32 lowercase hex digits.
local function md5(s)
  local n = #s
  local bits = n * 8
  s = s .. "\128" .. rep("\0", (55 - n) % 64)
  for i = 0, 7 do s = s .. char(math.floor(bits / 2 ^ (8 * i)) % 256) end
  local a0, b0, c0, d0 = tobit(0x67452301), tobit(0xefcdab89), tobit(0x98badcfe), tobit(0x10325476)
  local M = {}
  for chunk = 1, #s, 64 do
    for j = 0, 15 do
      local p = chunk + 4 * j
      local b1, b2, b3, b4 = byte(s, p, p + 3)
      M[j] = bor(b1, bit.lshift(b2, 8), bit.lshift(b3, 16), bit.lshift(b4, 24))
    end
    local A, B, C, D = a0, b0, c0, d0
    for i = 0, 63 do
      local F, g
      if i < 16 then F = bor(band(B, C), band(bnot(B), D)); g = i
      elseif i < 32 then F = bor(band(D, B), band(bnot(D), C)); g = (5 * i + 1) % 16
      elseif i < 48 then F = bxor(B, C, D); g = (3 * i + 5) % 16
      else F = bxor(C, bor(B, bnot(D))); g = (7 * i) % 16 end
      F = tobit(F + A + K[i + 1] + M[g])
      A, D, C = D, C, B
      B = tobit(B + rol(F, S[math.floor(i / 16) * 4 + i % 4 + 1]))
    end
    a0, b0, c0, d0 = tobit(a0 + A), tobit(b0 + B), tobit(c0 + C), tobit(d0 + D)
  end
  return tohex(bswap(a0)) .. tohex(bswap(b0)) .. tohex(bswap(c0)) .. tohex(bswap(d0))
end

local mode = os.getenv("SCORE_MODE") or "reads"
local secret = os.getenv("SCORE_SECRET") or ""
local players = tonumber(os.getenv("SCORE_PLAYERS") or "20000")
local levels = tonumber(os.getenv("SCORE_LEVELS") or "10")

local threads, counter = {}, 1
function setup(thread)
  thread:set("id", counter)
  counter = counter + 1
  table.insert(threads, thread)
end

local function player()
  return format("%d", 1000000000000 + math.random(0, players - 1))
end

function init(args)
  math.randomseed(id * 7919 + os.time())
  if md5("") ~= "d41d8cd98f00b204e9800998ecf8427e" or md5("The quick brown fox jumps over the lazy dog") ~= "9e107d9d372bb6826bd81d3542a419d6" then
    error("md5 is wrong")
  end
end

function request()
  local level = math.random(1, levels)
  if mode == "posts" then
    local fb, score, star = player(), math.random(0, 999999), math.random(0, 3)
    return wrk.format("GET", format("/Tartvale/addscore.php?fb_id=%s&level=%d&score=%d&star=%d&hash=%s",
      fb, level, score, star, md5(fb .. level .. score .. secret)))
  end
  local ids = {}
  for k = 1, 20 do ids[k] = player() end
  return wrk.format("GET", format("/Tartvale/getscore.php?fb_ids=%s&level=%d&hash=%s",
    table.concat(ids, "_"), level, md5(level .. secret)))
end

function done(summary, latency, requests)
  local e = summary.errors
  io.write(format("SCORELOAD requests=%d duration_us=%d p50_us=%d p99_us=%d p999_us=%d max_us=%d status_errors=%d socket_errors=%d\n",
    summary.requests, summary.duration, latency:percentile(50), latency:percentile(99), latency:percentile(99.9), latency.max,
    e.status, e.connect + e.read + e.write + e.timeout))
end
