/*
 * Compares the speed and allocation of three JSON libraries on generated documents. Run makes the
 * texts with MakeLarge and MakeSave, turns each operation into a plan of three delegates, warms
 * them all up, then gets times from Time and allocations from Alloc. The delegates stand in a
 * fixed order (ours, Newtonsoft, System.Text.Json), and results are read back by that index, so a
 * new plan must keep it. With --profile, Run hands over to Profile, which loops over one of our
 * operations and, for some of them, calls Time for a comparison with Newtonsoft.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ours = VeyPlugin.Data.Json;
using NJ = Newtonsoft.Json;
using NJL = Newtonsoft.Json.Linq;
using STJ = System.Text.Json.Nodes;

namespace AnimalPark.Bench.Json;

/// <summary>
/// Parse and write of a large generated document (about 1 MB) and of a save-sized one (about 20 KB) with
/// our token tree, Newtonsoft.Json (JToken.Parse, ToString) and System.Text.Json (JsonNode.Parse,
/// ToJsonString), in one run: a common warm-up, then timed rounds in which the three libraries take
/// turns, median per operation. Options: --quick (fewer rounds); --profile doc op [seconds] (diagnostic).
/// </summary>
public static class JsonBench
{
    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        int prof = Array.IndexOf(args, "--profile");
        // Both the document and the operation must follow the flag, or the normal benchmark runs.
        // The seconds are optional: "--profile large parse 5" loops for 5 seconds, and a missing
        // or unreadable number gives 10.
        if (prof >= 0 && prof + 2 < args.Length)
            return Profile(args[prof + 1], args[prof + 2],
                prof + 3 < args.Length && int.TryParse(args[prof + 3], out int sec) ? sec : 10);

        Console.OutputEncoding = Encoding.UTF8;
        Console.WriteLine($"JSON benchmark  (.NET {Environment.Version}, {Environment.ProcessorCount} cores, server GC {System.Runtime.GCSettings.IsServerGC})");

        // The size arguments count characters, not bytes. The round counts are odd, so the median
        // is a true middle sample: index 20 of 41, or 1000 of 2001.
        var docs = new (string name, string text, int rounds)[]
        {
            ("large", MakeLarge(1_000_000), quick ? 15 : 41),
            ("save", MakeSave(20_000), quick ? 301 : 2001),
        };

        // Every operation of every library on every document, warmed up together first so that no
        // measurement runs while the JIT is still moving code to its optimised tier.
        var plans = new List<(string doc, int rounds, string text, string op, Func<object?>[] libs)>();
        foreach (var (name, text, rounds) in docs)
        {
            // Parsed once ahead of time, so that the write delegates time writing alone. These
            // variables are new for each document, so each delegate keeps the trees of its own
            // text.
            var ours = Ours.JToken.Parse(text)!;
            var nj = NJL.JToken.Parse(text);
            var stj = STJ.JsonNode.Parse(text)!;
            var indented = new System.Text.Json.JsonSerializerOptions { WriteIndented = true };
            plans.Add((name, rounds, text, "parse", new Func<object?>[]
                { () => Ours.JToken.Parse(text), () => NJL.JToken.Parse(text), () => STJ.JsonNode.Parse(text) }));
            plans.Add((name, rounds, text, "write compact", new Func<object?>[]
                { () => ours.ToString(), () => nj.ToString(NJ.Formatting.None), () => stj.ToJsonString() }));
            // Newtonsoft's ToString without arguments indents, which is why the compact plan
            // passes Formatting.None.
            plans.Add((name, rounds, text, "write indented", new Func<object?>[]
                { () => ours.ToFormatString(), () => nj.ToString(), () => stj.ToJsonString(indented) }));
        }
        var warm = Stopwatch.StartNew();
        for (int pass = 0; pass < 2; pass++)
            foreach (var plan in plans)
                foreach (var lib in plan.libs)
                {
                    var t = Stopwatch.StartNew();
                    int k = 0;
                    // At least 5 calls, and at least 250 ms (100 with --quick), so that slow and
                    // fast operations both get a fair warm-up. With 2 documents, 3 operations, 3
                    // libraries and 2 passes, that makes 36 turns, or 9 seconds at the least.
                    while (k < 5 || t.ElapsedMilliseconds < (quick ? 100 : 250)) { GC.KeepAlive(lib()); k++; }
                }
        Console.WriteLine($"warm-up {warm.Elapsed.TotalSeconds:F1} s; then the median of N timed runs per cell");

        bool allBeatNewtonsoft = true;
        foreach (var (name, text, rounds) in docs)
        {
            string ourText = Ours.JToken.Parse(text)!.ToString();
            Console.WriteLine();
            Console.WriteLine($"document '{name}': {text.Length:N0} chars, {Encoding.UTF8.GetByteCount(text):N0} UTF-8 bytes; written by us: {ourText.Length:N0} chars compact (non-ASCII as \\u escapes); N = {rounds}");
            Console.WriteLine($"  {"operation",-15} {"ours ms",10} {"Newtonsoft ms",14} {"STJ ms",10} {"ours/Newtonsoft",16} {"ours/STJ",9}");
            foreach (var plan in plans.Where(p => p.doc == name))
            {
                double[] m = Time(rounds, plan.libs);
                double o = m[0], n = m[1], st = m[2];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {plan.op,-15} {o,10:F4} {n,14:F4} {st,10:F4} {o / n,16:F2} {o / st,9:F2}"));
                // A tie counts as not faster. Only Newtonsoft matters to the verdict, which is
                // printed and does not change the exit code.
                if (o >= n) allBeatNewtonsoft = false;
            }
            // Plans are found by their operation text; First throws when none matches, so a
            // renamed operation must be changed here too.
            var parsePlan = plans.First(p => p.doc == name && p.op == "parse");
            var writePlan = plans.First(p => p.doc == name && p.op == "write compact");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  allocated per parse: ours {Alloc(parsePlan.libs[0]) / 1024.0:N0} KB, Newtonsoft {Alloc(parsePlan.libs[1]) / 1024.0:N0} KB, STJ {Alloc(parsePlan.libs[2]) / 1024.0:N0} KB"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  allocated per compact write: ours {Alloc(writePlan.libs[0]) / 1024.0:N0} KB, Newtonsoft {Alloc(writePlan.libs[1]) / 1024.0:N0} KB, STJ {Alloc(writePlan.libs[2]) / 1024.0:N0} KB"));
        }

        Console.WriteLine();
        Console.WriteLine(allBeatNewtonsoft ? "result: ours is faster than Newtonsoft.Json in every row" : "result: ours is NOT faster than Newtonsoft.Json in every row");
        return 0;
    }

    /// <summary>
    /// Median milliseconds per call of each operation. The operations take turns round by round (in a
    /// rotating order), so that a slow phase of the machine hits all of them alike.
    /// </summary>
    /// <summary>
    /// Diagnostic: only our operation in a loop (for a profiler such as perf), then an interleaved comparison
    /// with Newtonsoft. doc: large or save; op: lex, read, parse, write or pretty.
    /// </summary>
    static int Profile(string doc, string op, int seconds)
    {
        string t = doc == "large" ? MakeLarge(1_000_000) : MakeSave(20_000);
        // Parsed before the clock starts, for the two write operations to reuse.
        var tree = Ours.JToken.Parse(t)!;
        var sw = Stopwatch.StartNew();
        long n = 0;
        var samples = new List<double>();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            long t0 = Stopwatch.GetTimestamp();
            // "read" and "lex" run through the tokens without building a tree. "write" has no test
            // of its own: it is what remains once the other operations are ruled out.
            if (op == "read")
            {
                var r = new Ours.JsonReader(t);
                while (r.Read()) { }
            }
            else if (op == "lex")
            {
                var l = new Ours.Lexer(t);
                while (l.NextToken()) { }
            }
            else
                GC.KeepAlive(op == "parse" ? Ours.JToken.Parse(t) : op == "pretty" ? tree.ToFormatString() : tree.ToString());
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            n++;
        }
        samples.Sort();
        // The mean is wall time over the count, so it includes the loop's own overhead; the median
        // comes from the single operations.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{op}: mean {sw.Elapsed.TotalMilliseconds / n:F4} ms, median {samples[samples.Count / 2]:F4} ms over {n} ops"));
        if (op is "lex" or "read")
        {
            // A quarter of the loop's count, but never under 31 rounds: 10,000 operations give
            // 2,500 rounds and 40 give 31. Both of our token readers are compared with the same
            // Newtonsoft reader.
            double[] m = Time(Math.Max(31, (int)(n / 4)), new Func<object?>[]
            {
                op == "lex" ? () => { var l = new Ours.Lexer(t); while (l.NextToken()) { } return null; }
                            : () => { var r = new Ours.JsonReader(t); while (r.Read()) { } return null; },
                () => { var r = new NJ.JsonTextReader(new StringReader(t)); while (r.Read()) { } return null; },
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  interleaved: ours {m[0]:F4} ms, Newtonsoft JsonTextReader {m[1]:F4} ms, ratio {m[0] / m[1]:F2}"));
        }
        if (op is "parse" or "write")
        {
            var nj = NJL.JToken.Parse(t);
            double[] m = Time(Math.Max(31, (int)(n / 4)), new Func<object?>[]
            {
                op == "parse" ? () => Ours.JToken.Parse(t) : () => tree.ToString(),
                op == "parse" ? () => NJL.JToken.Parse(t) : () => nj.ToString(NJ.Formatting.None),
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  interleaved: ours {m[0]:F4} ms, Newtonsoft {m[1]:F4} ms, ratio {m[0] / m[1]:F2}"));
        }
        return 0;
    }

    /// <summary>
    /// The result keeps the order of ops. rounds must be at least 1, since the median is read from
    /// the sorted samples.
    /// </summary>
    static double[] Time(int rounds, Func<object?>[] ops)
    {
        foreach (var op in ops)
            for (int w = 0; w < 3; w++)
                GC.KeepAlive(op());

        var samples = new double[ops.Length][];
        for (int k = 0; k < ops.Length; k++) samples[k] = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            for (int j = 0; j < ops.Length; j++)
            {
                // Rotates who goes first: with three operations the rounds run 0 1 2, then 1 2 0,
                // then 2 0 1. The sample is filed under the operation k and not under its turn j.
                int k = (i + j) % ops.Length;
                long t0 = Stopwatch.GetTimestamp();
                GC.KeepAlive(ops[k]());
                samples[k][i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        var medians = new double[ops.Length];
        for (int k = 0; k < ops.Length; k++)
        {
            Array.Sort(samples[k]);
            medians[k] = samples[k][rounds / 2];
        }
        return medians;
    }

    static long Alloc(Func<object?> op)
    {
        // The first call is not counted, so one-time allocations such as caches do not weigh on
        // the figure. The count covers everything allocated on this thread, including what is
        // garbage by the end of the call.
        GC.KeepAlive(op());
        long before = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(op());
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // ---- documents -----------------------------------------------------------------------------------

    static readonly string[] Chinese =
    {
        "大熊猫", "东北虎", "长颈鹿", "非洲象", "金丝猴", "丹顶鹤", "企鹅", "北极熊", "斑马", "狮子",
        "动物园里最受欢迎的明星", "喂食时间", "繁殖季节", "稀有动物", "游客满意度",
    };

    static string Word(Random rng) => Chinese[rng.Next(Chinese.Length)];

    static void Num(StringBuilder sb, Random rng)
    {
        // Four shapes that a number parser may treat differently: integers from -1000 to 99999,
        // decimals with up to three places, integers from 2^33 up that do not fit 32 bits, and
        // exponent forms such as 4.2000E-004. The invariant culture keeps the decimal point a
        // point.
        switch (rng.Next(4))
        {
            case 0: sb.Append(rng.Next(-1000, 100000)); break;
            case 1: sb.Append((rng.NextDouble() * 1000).ToString("0.###", CultureInfo.InvariantCulture)); break;
            case 2: sb.Append(rng.NextInt64(1L << 33, 1L << 50)); break;
            default: sb.Append((rng.NextDouble() * 1e-3).ToString("E4", CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Objects, arrays, numbers and Chinese texts, as another library would write them (raw UTF-16, compact).</summary>
    static string MakeLarge(int size)
    {
        // The fixed seed makes the same text on each run, so that figures from different runs can
        // be compared.
        var rng = new Random(42);
        var sb = new StringBuilder(size + 4096);
        sb.Append("{\"version\":3,\"name\":\"动物园数据\",\"records\":[");
        int id = 0;
        // The length is checked only before a record, so the text ends up to one record past size;
        // the builder's extra 4096 characters take that up without growing.
        while (sb.Length < size)
        {
            if (id > 0) sb.Append(',');
            // id goes up between its two uses, so the first record has id 0 and a name ending in
            // -1.
            sb.Append("{\"id\":").Append(id++)
              .Append(",\"name\":\"").Append(Word(rng)).Append('-').Append(id).Append('"')
              .Append(",\"desc\":\"").Append(Word(rng)).Append("，").Append(Word(rng)).Append("。Level ").Append(rng.Next(100)).Append('"')
              .Append(",\"price\":"); Num(sb, rng);
            sb.Append(",\"weight\":"); Num(sb, rng);
            // The fractions are fixed text after a whole number, so a draw of -12 for x is written
            // as -12.25.
            sb.Append(",\"owned\":").Append(rng.Next(2) == 0 ? "true" : "false")
              .Append(",\"extra\":null")
              .Append(",\"pos\":{\"x\":").Append(rng.Next(-500, 500)).Append(".25,\"y\":").Append(rng.Next(-500, 500)).Append(".5}")
              .Append(",\"tags\":[");
            // The upper bound is exclusive: 1 to 4 tags here and 2 to 7 history numbers below, so
            // neither array is empty.
            int tags = rng.Next(1, 5);
            for (int t = 0; t < tags; t++)
            {
                if (t > 0) sb.Append(',');
                sb.Append('"').Append(Word(rng)).Append('"');
            }
            sb.Append("],\"history\":[");
            int h = rng.Next(2, 8);
            for (int t = 0; t < h; t++)
            {
                if (t > 0) sb.Append(',');
                Num(sb, rng);
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>A game-save-like document: settings, counters, an owned-animal list, maps as key-value arrays.</summary>
    static string MakeSave(int size)
    {
        var rng = new Random(7);
        var sb = new StringBuilder(size + 2048);
        sb.Append("{\"TotalDiamond\":1250,\"TotalGold\":98765432101,\"IsGuideDone\":true,\"PushOption\":true,\"lang\":\"zh\",")
          .Append("\"lastDay\":\"2024-06-01\",\"playTime\":12345.5,\"settings\":{\"music\":0.8,\"sound\":1,\"vibrate\":false},")
          .Append("\"levelMap\":[");
        for (int i = 0; i < 30; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"dict_key\":").Append(i).Append(",\"dict_value\":").Append(rng.Next(1000)).Append('}');
        }
        sb.Append("],\"animals\":[");
        int n = 0;
        // The settings and the map already count towards size, so the animals only fill what is
        // left.
        while (sb.Length < size)
        {
            if (n > 0) sb.Append(',');
            // n numbers the animals and also tells whether a comma is due; the first uid is
            // 100000. "0.00" always writes two places, so happy runs from 0.00 to 1.00, the top
            // value coming from rounding. The L makes buyTime a 64-bit sum, which its 13 digits
            // need.
            sb.Append("{\"uid\":").Append(100000 + n++).Append(",\"aid\":").Append(rng.Next(1, 300))
              .Append(",\"name\":\"").Append(Word(rng)).Append("\",\"level\":").Append(rng.Next(1, 50))
              .Append(",\"exp\":").Append(rng.Next(100000)).Append(",\"happy\":").Append((rng.NextDouble()).ToString("0.00", CultureInfo.InvariantCulture))
              .Append(",\"rare\":").Append(rng.Next(5) == 0 ? "true" : "false")
              .Append(",\"buyTime\":").Append(1_700_000_000_000L + rng.Next(100_000_000))
              .Append(",\"skills\":[").Append(rng.Next(10)).Append(',').Append(rng.Next(10)).Append("]}");
        }
        sb.Append("]}");
        return sb.ToString();
    }
}
