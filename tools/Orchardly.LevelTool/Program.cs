/*
 * Runs the level tool's command line: Run picks a command from the first argument, turns the rest
 * into an Options and returns the command's result as the process exit code. Each command first
 * calls Options.Only to refuse names it does not know, then resolves the content folder, reads its
 * values and hands the work to types such as LevelValidator, ReplayRunner, KeyPlan, Generate or
 * GameRunner. The play and scaling commands share PlayAll, which fills a results array from a jobs
 * array on several threads. Bad options travel as a FormatException up to Run, which prints the
 * message with the usage and returns 2.
 */
using System.Diagnostics;
using System.Globalization;
using Orchardly.LevelTool;
using Orchardly.Platform;

// The level designers' tool. From the repo root:
//   dotnet run -c Release --project tools/Orchardly.LevelTool -- validate [--content DIR]
//   dotnet run -c Release --project tools/Orchardly.LevelTool -- play [--levels 1-100] [--runs 20] [--seed 1]
//       [--threads N] [--policy greedy|random] [--out docs] [--fail-under RATE] [--content DIR]
//   dotnet run -c Release --project tools/Orchardly.LevelTool -- scaling [--levels 1-20] [--runs 10]
//       [--seed 1] [--threads 1,2,4,8] [--content DIR]
//   dotnet run -c Release --project tools/Orchardly.LevelTool -- replay FILE [--content DIR]
//   dotnet run -c Release --project tools/Orchardly.LevelTool -- keys [--levels 10] [--seed 5] [--content DIR]
//   dotnet run -c Release --project tools/Orchardly.LevelTool -- generate --seed S --level N --target W [--out FILE] [--content DIR]
//   dotnet run -c Release --project tools/Orchardly.LevelTool -- generate-check [--levels 101-300] [--seed 1] [--games 1000]
//       [--threads N] [--write DIR] [--content DIR]
// validate checks every content/Levels/*.json and exits 1 on any problem; play lets the bot
// play each level and writes docs/bot-report.md, docs/bot-report.csv, docs/bot-runs.csv and
// docs/win-rate.png. scaling plays the same games on 1, 2, 4 and 8 threads and prints games a
// second for each; it exits 1 if the games do not end the same on every thread count.

return Cli.Run(args, Console.Out, Console.Error);

namespace Orchardly.LevelTool
{
    public static class Cli
    {
        /// <summary>
        /// Goes to the output when help is asked for and to the error stream after a bad command
        /// line. The defaults quoted here are repeated as literals in the command methods, and the
        /// option names in their Only calls, so a change to one needs the same change in the other.
        /// </summary>
        public const string Usage =
            "usage: Orchardly.LevelTool <command> [options]\n" +
            "  validate [--content DIR]\n" +
            "      checks every Levels/*.json; one line per problem, exit code 1 if any\n" +
            "  play [--levels 1-100] [--runs 20] [--seed 1] [--threads N] [--policy greedy|random]\n" +
            "       [--out DIR] [--fail-under RATE] [--content DIR]\n" +
            "      plays each level RUNS times with the bot and writes bot-report.md, bot-report.csv,\n" +
            "      bot-runs.csv and win-rate.png into DIR (default: the repo's docs folder);\n" +
            "      --fail-under 0.9 (or 90%) exits 1 when a level's win rate is below it\n" +
            "  scaling [--levels 1-20] [--runs 10] [--seed 1] [--threads 1,2,4,8] [--content DIR]\n" +
            "      plays the same games on each thread count and prints games a second for each\n" +
            "  replay FILE [--content DIR]\n" +
            "      plays a replay file back headlessly and prints the final score; exit code 1 when the\n" +
            "      playback differs from the recording, 2 when the file is not a replay\n" +
            "  keys [--levels 10] [--seed 5] [--content DIR]\n" +
            "      plays a new player's first levels with the navigation keys alone and prints the keys\n" +
            "      with their times (the plan of tools/keyboard-run.sh); exit code 1 when a level is lost\n" +
            "  generate --seed S --level N --target W [--out FILE] [--content DIR]\n" +
            "      makes level N from seed S for a bot win rate of W (0.7 or 70%), writes FILE (default N.json)\n" +
            "      and the bot's figures beside it (N.bot.txt); exit code 1 when the level has a problem\n" +
            "  generate-check [--levels 101-300] [--seed 1] [--games 1000] [--threads N] [--write DIR] [--content DIR]\n" +
            "      makes each level on the map's curve (each on one thread), plays GAMES more games on each, prints\n" +
            "      the figures and a table by block of ten; exit code 1 when a figure is missed or nothing was measured\n" +
            "  cells are written (row, column), counted from 0 at the top left";

        /// <summary>
        /// Gives 0 for success, 1 when a command ran but its outcome was not the wanted one, and 2
        /// when the input could not be used. Options are parsed before the command name is matched,
        /// so a malformed option is reported ahead of an unknown command.
        /// </summary>
        public static int Run(string[] args, TextWriter output, TextWriter errors)
        {
            // The length test has to come first, since args[0] does not exist on an empty command
            // line. Both cases print the usage, but only an explicit request for help counts as
            // success.
            if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
            {
                output.WriteLine(Usage);
                return args.Length == 0 ? 2 : 0;
            }
            try
            {
                // The replay command names its file first.
                bool named = args[0] == "replay" && args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal);
                // Skips the command name, and the file name too when there is one, because Parse
                // refuses anything that is not an option. "replay a.json --content X" leaves
                // "--content X"; "replay --content X" parses the same pair and then fails in the
                // switch for want of a FILE.
                var options = Options.Parse(args.Skip(named ? 2 : 1).ToArray());
                return args[0] switch
                {
                    "validate" => Validate(options, output, errors),
                    "play" => Play(options, args, output, errors),
                    "scaling" => Scaling(options, output, errors),
                    "replay" => ReplayFile(named ? args[1] : throw new FormatException("replay needs a FILE"), options, output, errors),
                    "keys" => Keys(options, output, errors),
                    "generate" => GenerateOne(options, output, errors),
                    "generate-check" => GenerateCheck(options, output, errors),
                    _ => throw new FormatException($"unknown command \"{args[0]}\""),
                };
            }
            catch (FormatException e)
            {
                errors.WriteLine("error: " + e.Message);
                errors.WriteLine(Usage);
                return 2;
            }
        }

        /// <summary>
        /// Takes --content if given, otherwise the located folder, and requires a Levels folder
        /// inside it before any command goes on. The path comes back absolute, which Play relies on
        /// when it takes the parent folder for its default output: a bare "content" would have an
        /// empty parent.
        /// </summary>
        static string Content(Options options)
        {
            var content = options.Text("content") ?? Resources.LocateContent();
            if (content == null) throw new FormatException("no content folder found; give one with --content DIR");
            if (!Directory.Exists(Path.Combine(content, "Levels"))) throw new FormatException($"\"{content}\" has no Levels folder");
            return Path.GetFullPath(content);
        }

        static int Validate(Options options, TextWriter output, TextWriter errors)
        {
            options.Only("content");
            var report = LevelValidator.CheckFolder(Content(options));
            foreach (var p in report.problems) output.WriteLine(p);
            output.WriteLine(report.Summary());
            return report.Ok ? 0 : 1;
        }

        /// <summary>
        /// Exit code 0 needs a comparison that matched. ReplayRun.Matches is also false when no
        /// check was made, so a recording without an end gives 1 even if it played through.
        /// </summary>
        static int ReplayFile(string file, Options options, TextWriter output, TextWriter errors)
        {
            options.Only("content");
            var content = Content(options);
            // Declared outside the try so that the handler can tell the two failures apart: still
            // null means the file could not be loaded, while a value means the playback itself
            // broke off and the level can be compared with the recording.
            Replay? replay = null;
            try
            {
                replay = Replay.Load(file);
                var run = ReplayRunner.Run(replay, content);
                foreach (var line in run.Lines()) output.WriteLine(line);
                return run.Matches ? 0 : 1;
            }
            catch (ReplayFormatException e)
            {
                // A move that no longer fits the board is most often the level's file changed: say so first.
                if (replay != null && ReplayRunner.LevelChanged(replay, content)) output.WriteLine(ReplayRun.ChangedWarning(replay));
                errors.WriteLine("error: " + e.Message);
                return 2;
            }
            catch (LevelFormatException e)
            {
                errors.WriteLine("error: " + e.Message);
                return 2;
            }
        }

        /// <summary>
        /// Prints the plan before looking at its failure, so the keys worked out are shown even
        /// when the exit code is 1.
        /// </summary>
        static int Keys(Options options, TextWriter output, TextWriter errors)
        {
            options.Only("levels", "seed", "content");
            var content = Content(options);
            int levels = options.Int("levels", 10, min: 1);
            // The minimum of 0 keeps the cast to ulong from turning a negative number into a huge
            // seed. The same holds for the other commands' seeds.
            ulong seed = (ulong)options.Int("seed", 5, min: 0);
            var plan = KeyPlan.Make(levels, seed, content);
            output.Write(KeyPlan.Text(plan));
            if (plan.failure == null) return 0;
            errors.WriteLine("error: " + plan.failure);
            return 1;
        }

        static int GenerateOne(Options options, TextWriter output, TextWriter errors)
        {
            options.Only("seed", "level", "target", "out", "content");
            var content = Content(options);
            // These three have no sensible default, so their absence is an error. Once past this
            // test, the fallbacks of 1 and 101 passed to Int below are never used.
            if (options.Text("seed") == null || options.Text("level") == null || options.Text("target") == null)
                throw new FormatException("generate needs --seed, --level and --target");
            ulong seed = (ulong)options.Int("seed", 1, min: 0);
            int level = options.Int("level", 101, min: 1);
            // The test level's number is reserved, so it is refused before anything is generated.
            if (level == LevelLoader.TestLevel) throw new FormatException($"level {LevelLoader.TestLevel} is the test level");
            double target = Options.Rate(options.Text("target")!, "--target");
            // Without --out the file is named after the level and lands in the current directory:
            // level 120 gives 120.json.
            var file = options.Text("out") ?? level.ToString(CultureInfo.InvariantCulture) + ".json";
            return Generate.One(seed, level, target, content, file, output, errors);
        }

        static int GenerateCheck(Options options, TextWriter output, TextWriter errors)
        {
            options.Only("levels", "seed", "games", "threads", "write", "content");
            var content = Content(options);
            var levels = LevelList.Parse(options.Text("levels") ?? "101-300");
            ulong seed = (ulong)options.Int("seed", 1, min: 0);
            int games = options.Int("games", 1000, min: 1);
            // Defaults to half the logical processors but never below one: 8 gives 4, and 1 gives
            // 0, which Max raises to 1.
            int threads = options.Int("threads", Math.Max(1, Environment.ProcessorCount / 2), min: 1);
            return Generate.Check(levels, seed, games, threads, content, options.Text("write"), output, errors);
        }

        /// <summary>
        /// Plays the jobs, groups the results by level, writes the four report files and then
        /// prints the same figures. The args are passed along only so that the report can quote the
        /// command line.
        /// </summary>
        static int Play(Options options, string[] args, TextWriter output, TextWriter errors)
        {
            options.Only("levels", "runs", "seed", "threads", "policy", "out", "fail-under", "content");
            var content = Content(options);
            var asked = LevelList.Parse(options.Text("levels") ?? "1-100");
            int runs = options.Int("runs", 20, min: 1);
            ulong seed = (ulong)options.Int("seed", 1, min: 0);
            int threads = options.Int("threads", Environment.ProcessorCount, min: 1);
            // The name is lowered first, so "Greedy" works too; the error message therefore shows
            // the lowered form of an unknown name.
            var policy = (options.Text("policy") ?? "greedy").ToLowerInvariant() switch
            {
                "greedy" => Policy.Greedy,
                "random" => Policy.Random,
                var p => throw new FormatException($"unknown policy \"{p}\" (greedy or random)"),
            };
            // Null means that no bar was asked for, in which case the win rates have no effect on
            // the exit code.
            double? failUnder = options.Text("fail-under") is string f ? Options.Rate(f) : null;
            // The default is a docs folder beside the content folder, so /repo/content gives
            // /repo/docs.
            var outDir = Path.GetFullPath(options.Text("out") ?? Path.Combine(Path.GetDirectoryName(content)!, "docs"));

            // Levels without a file are dropped here and reported as skipped, so a range with gaps
            // can still be played. Only when nothing is left does the command stop with 2.
            var levels = asked.Where(n => File.Exists(Path.Combine(content, "Levels", n.ToString(CultureInfo.InvariantCulture) + ".json"))).ToList();
            var skipped = asked.Except(levels).ToList();
            if (skipped.Count > 0) output.WriteLine($"no level file for {LevelList.Describe(skipped)}: not played");
            if (levels.Count == 0)
            {
                errors.WriteLine($"error: none of the levels {LevelList.Describe(asked)} has a file in {Path.Combine(content, "Levels")}");
                return 2;
            }

            output.WriteLine($"playing levels {LevelList.Describe(levels)}, {runs} runs each, {policy.ToString().ToLowerInvariant()} bot, seed {seed}, {threads} threads");
            // One job per game, level by level: levels 3 and 5 with 2 runs give (3,1), (3,2),
            // (5,1), (5,2). Since results use the same index, the reports keep this order
            // whichever game finishes first.
            var jobs = levels.SelectMany(l => Enumerable.Range(1, runs).Select(r => (level: l, run: r))).ToArray();
            var results = new GameResult[jobs.Length];
            // Times the games alone; summarising and writing the files fall outside it, so the
            // games a second are not lowered by the reporting.
            var clock = Stopwatch.StartNew();
            PlayAll(jobs, results, seed, content, policy, threads);
            clock.Stop();

            var games = results.ToList();
            var summaries = LevelSummary.From(games);
            // Rebuilds the command line for the report. With no options the join is empty and
            // leaves "play " with a trailing space, which the Trim below removes.
            var command = "play " + string.Join(' ', args.Skip(1));
            var run = new PlayRun(command.Trim(), policy, runs, seed, threads, clock.Elapsed.TotalSeconds, failUnder, skipped);
            Directory.CreateDirectory(outDir);
            File.WriteAllText(Path.Combine(outDir, "bot-report.md"), BotReport.Markdown(run, summaries, games));
            File.WriteAllText(Path.Combine(outDir, "bot-report.csv"), BotReport.LevelsCsv(summaries));
            File.WriteAllText(Path.Combine(outDir, "bot-runs.csv"), BotReport.GamesCsv(games));
            WinRateChart.Write(Path.Combine(outDir, "win-rate.png"), summaries,
                $"Win rate by level ({policy.ToString().ToLowerInvariant()} bot, {runs} games a level, seed {seed})",
                failUnder, Path.Combine(content, "Fonts", "DejaVuSans-Bold.ttf"));

            foreach (var s in summaries)
            {
                // The median moves are null when there is no figure to give, and a dash is printed
                // instead. The stall and failure note is added only for levels that had some.
                output.WriteLine($"level {s.level,4}: won {s.wins,4}/{s.runs,-4} {BotReport.Percent(s.winRate),8}   " +
                                 $"median moves used {(s.medianMovesWon is double m ? m.ToString("0.#", CultureInfo.InvariantCulture) : "-"),5} of {s.moves,-3} " +
                                 $"median score {s.medianScore,7:0}   stars 0/1/2/3 {s.stars[0]}/{s.stars[1]}/{s.stars[2]}/{s.stars[3]}" +
                                 (s.stalls + s.failures > 0 ? $"   {s.stalls} stalled, {s.failures} failed: {s.note}" : ""));
            }
            int won = games.Count(g => g.Outcome == Outcome.Won);
            // Time inside the games, not on the wall clock; it is summed in seconds and divided by
            // 3600 for print, so 7200 shows as 2.0 hours.
            double gameSeconds = games.Sum(g => g.GameSeconds);
            output.WriteLine($"{games.Count} games, {won} won ({BotReport.Percent(games.Count == 0 ? 0 : won / (double)games.Count)}), " +
                             $"in {clock.Elapsed.TotalSeconds:0.00} s on {threads} threads ({games.Count / clock.Elapsed.TotalSeconds:0.0} games a second, " +
                             $"{gameSeconds / 3600:0.0} hours of game time)");
            output.WriteLine($"wrote {Path.Combine(outDir, "bot-report.md")}, bot-report.csv, bot-runs.csv, win-rate.png");

            int exit = 0;
            var broken = summaries.Where(s => s.stalls + s.failures > 0).ToList();
            foreach (var s in broken) errors.WriteLine($"level {s.level}: {s.stalls} games stalled and {s.failures} failed; first: {s.note}");
            if (failUnder is double bar)
            {
                // The comparison is strict, so a level exactly at the bar passes. Every level
                // below it is listed before the exit code is set.
                var under = summaries.Where(s => s.winRate < bar).ToList();
                foreach (var s in under) errors.WriteLine($"level {s.level}: win rate {BotReport.Percent(s.winRate)} is below {BotReport.Percent(bar)}");
                if (under.Count > 0) exit = 1;
            }
            return exit;
        }

        /// <summary>
        /// Results must be at least as long as jobs. Each iteration writes only its own slot, so no
        /// lock is needed, and each seed comes from the base seed, level and run rather than from
        /// the thread or the order of play. Scaling depends on that to compare passes with
        /// different thread counts. The thread number is an upper limit, not a promise.
        /// </summary>
        static void PlayAll((int level, int run)[] jobs, GameResult[] results, ulong seed, string content, Policy policy, int threads)
        {
            // One host per game, created, played and disposed inside the iteration: a host
            // belongs to the thread that made it.
            Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = threads }, k =>
            {
                var (level, run) = jobs[k];
                results[k] = GameRunner.Play(level, run, GameRunner.SeedFor(seed, level, run), content, policy);
            });
        }

        /// <summary>
        /// Replays an identical job list once for each thread count, always with the greedy bot,
        /// and compares both speed and outcomes. A difference sets the exit code to 1 but does not
        /// stop the remaining counts.
        /// </summary>
        static int Scaling(Options options, TextWriter output, TextWriter errors)
        {
            options.Only("levels", "runs", "seed", "threads", "content");
            var content = Content(options);
            var levels = LevelList.Parse(options.Text("levels") ?? "1-20")
                .Where(n => File.Exists(Path.Combine(content, "Levels", n.ToString(CultureInfo.InvariantCulture) + ".json"))).ToList();
            if (levels.Count == 0) throw new FormatException("none of the levels asked for has a file");
            int runs = options.Int("runs", 10, min: 1);
            ulong seed = (ulong)options.Int("seed", 1, min: 0);
            // Keeps the order given. Spaces around a number are accepted, but an empty entry as in
            // "2,,4" is refused. ToList forces the parsing here, so a bad entry fails before any
            // game is played.
            var counts = (options.Text("threads") ?? "1,2,4,8").Split(',').Select(t =>
                int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n
                    : throw new FormatException($"--threads needs whole numbers of at least 1 separated by commas, not \"{t}\"")).ToList();
            var jobs = levels.SelectMany(l => Enumerable.Range(1, runs).Select(r => (level: l, run: r))).ToArray();
            // Names the cores and the garbage collector's mode because the speeds below depend on
            // them. Batch latency mode is how the runtime shows that concurrent collection is off.
            output.WriteLine($"scaling: {jobs.Length} games (levels {LevelList.Describe(levels)}, {runs} runs each, seed {seed}) on {string.Join(", ", counts)} threads; " +
                             $"{Environment.ProcessorCount} cores, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC" +
                             $"{(System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.Batch ? ", not concurrent" : ", concurrent")}");

            // A first pass that is not counted, so that every count runs optimised code.
            var reference = new GameResult[jobs.Length];
            // Its results are also the reference that the timed passes are checked against, game
            // by game. It uses the largest count asked for.
            PlayAll(jobs, reference, seed, content, Policy.Greedy, counts.Max());
            double? single = null;
            int exit = 0;
            foreach (int threads in counts)
            {
                var results = new GameResult[jobs.Length];
                // These counters cover the whole process and only grow, so each pass is measured
                // as the difference between a reading before and one after. They are read before
                // the clock starts to keep their cost out of the time.
                long gcBefore = GC.CollectionCount(0);
                long bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
                var pausedBefore = GC.GetTotalPauseDuration();
                var clock = Stopwatch.StartNew();
                PlayAll(jobs, results, seed, content, Policy.Greedy, threads);
                clock.Stop();
                long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesBefore;
                double rate = jobs.Length / clock.Elapsed.TotalSeconds;
                // Set by the first pass on one thread and kept from then on. With --threads 2,1,4
                // the line for 2 has no ratio, the line for 1 shows 1.00×, and 4 is compared with
                // it: 350 games a second against 100 gives 3.50×.
                single ??= threads == 1 ? rate : null;
                // Slot k holds the same level, run and seed in both arrays, so any inequality
                // means that the outcome changed between passes.
                int differ = Enumerable.Range(0, jobs.Length).Count(k => results[k] != reference[k]);
                output.WriteLine($"  {threads,2} threads: {jobs.Length} games in {clock.Elapsed.TotalSeconds:0.000} s = {rate,7:0.0} games a second" +
                                 (single is double one ? $", {rate / one:0.00}× one thread" : "") +
                                 $", {GC.CollectionCount(0) - gcBefore} collections ({(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds:0} ms paused), {bytes / 1024.0 / jobs.Length:0} KiB allocated a game");
                if (differ > 0)
                {
                    errors.WriteLine($"error: on {threads} threads {differ} of {jobs.Length} games ended differently from the first pass");
                    exit = 1;
                }
            }
            return exit;
        }
    }

    /// <summary>"--name value" pairs after the command.</summary>
    public sealed class Options
    {
        /// <summary>
        /// Keyed by the name without its dashes. Ordinal comparison makes names case-sensitive, so
        /// --Seed is not --seed.
        /// </summary>
        readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

        /// <summary>
        /// Accepts "--seed 5" and "--seed=5". It knows no option names, so a misspelt one is stored
        /// and only refused when the command calls Only.
        /// </summary>
        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (int k = 0; k < args.Length; k++)
            {
                var a = args[k];
                if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2) throw new FormatException($"unexpected \"{a}\"");
                var name = a[2..];
                string value;
                int eq = name.IndexOf('=');
                // Splits at the first equals sign, so "--out=a=b" gives the value "a=b". Otherwise
                // the next argument is taken as it stands, even if it starts with dashes, and the
                // index moves past it so that it is not read as an option.
                if (eq >= 0) { value = name[(eq + 1)..]; name = name[..eq]; }
                else if (k + 1 < args.Length) value = args[++k];
                else throw new FormatException($"--{name} needs a value");
                // A repeated name is an error rather than letting one value silently win.
                if (!o.values.TryAdd(name, value)) throw new FormatException($"--{name} is given twice");
            }
            return o;
        }

        /// <summary>
        /// Must be called by each command with its full list of options; without it a misspelt name
        /// would be ignored and the default used.
        /// </summary>
        public void Only(params string[] known)
        {
            foreach (var name in values.Keys)
                if (!known.Contains(name)) throw new FormatException($"unknown option --{name}");
        }

        /// <summary>
        /// Null means the option was not given, which lets callers supply a default with ?? or
        /// insist on a value.
        /// </summary>
        public string? Text(string name) => values.TryGetValue(name, out var v) ? v : null;

        /// <summary>
        /// The fallback is returned without being checked against min. A given value must fit an
        /// int, so seeds on the command line stop at 2147483647, and "1,000" is refused because
        /// thousands separators are not allowed.
        /// </summary>
        public int Int(string name, int fallback, int min)
        {
            if (!values.TryGetValue(name, out var v)) return fallback;
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                throw new FormatException($"--{name} needs a whole number of at least {min}, not \"{v}\"");
            return n;
        }

        /// <summary>A win rate written as a fraction (0.9) or a percentage (90%).</summary>
        public static double Rate(string text, string option = "--fail-under")
        {
            // Works on a trimmed copy, keeping the text as typed for the error messages.
            var t = text.Trim();
            bool percent = t.EndsWith('%');
            if (percent) t = t[..^1];
            if (!double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double r))
                throw new FormatException($"{option} needs a rate such as 0.9 or 90%, not \"{text}\"");
            // A number above 1 is read as a percentage even without the sign: "90" and "90%" both
            // give 0.9. Exactly "1" stays 1, meaning every game, while "1%" gives 0.01.
            if (percent || r > 1) r /= 100;
            // Tested after the division, so "150%" becomes 1.5 and is refused, as is a negative
            // rate.
            if (r < 0 || r > 1) throw new FormatException($"{option} needs a rate from 0 to 1 (or 0% to 100%), not \"{text}\"");
            return r;
        }
    }
}
