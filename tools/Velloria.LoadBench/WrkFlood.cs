/*
 * Runs the external wrk program against the server and turns its printed output into a
 * FloodResult. RunAsync writes the Lua script to a temporary file, starts wrk with it, waits for
 * the end and parses two things: wrk's own requests-per-second line and the STATUS lines the
 * script prints. The script and the two regular expressions therefore form a contract and must
 * change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velloria.LoadBench;

/// <summary>
/// A flood of anonymous code requests (send_vcode for random phone numbers) by wrk, from this
/// machine's one address or, with spoofing, with a random X-Forwarded-For per request as if a proxy
/// passed on the requests of many addresses. Only loopback is ever targeted; the run is bounded in time.
/// </summary>
internal sealed partial class WrkFlood(Uri server, int connections, int threads)
{
    /// <summary>
    /// wrk gives every thread its own Lua state: init, request and response run there, while setup
    /// and done run in the main one. So statuses must stay a global, as thread:get cannot reach a
    /// local, and done adds up the threads' counts. The id passed in by setup gives threads started
    /// in the same second different random seeds. Socket errors and time-outs never reach response,
    /// so they are printed from the summary under status 0.
    /// </summary>
    private const string Script = """
        wrk.method = "POST"
        local spoof = os.getenv("FLOOD_SPOOF") == "1"
        local threads = {}
        local next_id = 0

        function setup(thread)
          next_id = next_id + 1
          thread:set("id", next_id)
          table.insert(threads, thread)
        end

        function init(args)
          math.randomseed(os.time() * 100 + id)
          statuses = {}
        end

        local function encode(text)
          return (text:gsub("[^%w%-_%.~]", function(c) return string.format("%%%02X", string.byte(c)) end))
        end

        function request()
          local phone = string.format("+86139%08d", math.random(0, 99999999))
          local json = '{"phone":"' .. phone .. '","token":"","messageId":1004,"deviceId":"flood","country":"CN","sign":""}'
          local headers = { ["Content-Type"] = "application/x-www-form-urlencoded" }
          if spoof then
            headers["X-Forwarded-For"] = string.format("10.%d.%d.%d", math.random(0, 255), math.random(0, 255), math.random(1, 254))
          end
          return wrk.format("POST", "/account/vcode", headers, "request=" .. encode(json))
        end

        function response(status, headers, body)
          statuses[status] = (statuses[status] or 0) + 1
        end

        function done(summary, latency, requests)
          local total = {}
          for _, thread in ipairs(threads) do
            for status, count in pairs(thread:get("statuses")) do
              total[status] = (total[status] or 0) + count
            end
          end
          for status, count in pairs(total) do
            io.write(string.format("STATUS %d %d\n", status, count))
          end
          local errors = summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout
          io.write(string.format("STATUS 0 %d\n", errors))
        end
        """;

    /// <summary>Starts wrk for <paramref name="length"/>; the task ends with what the flood got.</summary>
    public async Task<FloodResult> RunAsync(TimeSpan length, bool spoof)
    {
        // The process id keeps two benchmark processes apart. Runs within one process share the
        // name, so they must follow one another, as LoadBenchmark's phases do.
        var script = Path.Combine(Path.GetTempPath(), $"velloria-flood-{Environment.ProcessId}.lua");
        await File.WriteAllTextAsync(script, Script);
        try
        {
            var start = new ProcessStartInfo("wrk")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The duration is passed in whole seconds, rounded up so the flood is not cut short:
            // 13.2 becomes 14s. GetLeftPart leaves out the path, which the script supplies.
            foreach (var arg in new[] { "-t", threads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                         "-d", $"{(int)Math.Ceiling(length.TotalSeconds)}s", "--timeout", "10s", "-s", script, server.GetLeftPart(UriPartial.Authority) })
                start.ArgumentList.Add(arg);
            // Set on both branches, so a value inherited from the parent's environment cannot
            // switch spoofing on.
            start.Environment["FLOOD_SPOOF"] = spoof ? "1" : "0";
            using var wrk = Process.Start(start) ?? throw new InvalidOperationException("wrk did not start (apt-get install wrk).");
            // Both pipes are drained while wrk runs; waiting for the exit first could hang once a
            // full pipe blocks its writes.
            var output = wrk.StandardOutput.ReadToEndAsync();
            var error = wrk.StandardError.ReadToEndAsync();
            await wrk.WaitForExitAsync();
            var text = await output;
            if (wrk.ExitCode != 0)
                throw new InvalidOperationException($"wrk failed ({wrk.ExitCode}): {text} {await error}");
            var rate = RequestsPerSecond().Match(text);
            // ToDictionary throws on a repeated key, which holds because the script prints one
            // total per status.
            var statuses = StatusLine().Matches(text).ToDictionary(
                m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m => long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            // A missing rate line gives NaN, so it cannot be mistaken for a measured zero.
            return new FloodResult(rate.Success ? double.Parse(rate.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN, statuses);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [GeneratedRegex(@"Requests/sec:\s+([\d.]+)")]
    private static partial Regex RequestsPerSecond();

    /// <summary>
    /// Multiline lets the anchors match at every line of the output: "STATUS 200 1500" becomes key
    /// 200 with count 1500.
    /// </summary>
    [GeneratedRegex(@"^STATUS (\d+) (\d+)$", RegexOptions.Multiline)]
    private static partial Regex StatusLine();
}
