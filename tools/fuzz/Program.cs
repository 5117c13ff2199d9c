using System.Collections.Concurrent;
using System.Diagnostics;
using Corvalane.Fuzz;
using CsCheck;

// corvalane-fuzz [LOADER...] [--inputs N] [--play SECONDS] [--seed TEXT]
//   Feeds each loader N mutated inputs (20,000 unless told), each under the loader's time limit, and prints per
//   loader: inputs, accepted, refused, crashed, hung and played with a fault (a game hook that threw, caught and
//   logged by the engine); then each of those with the input that caused it (kept under fuzz-findings/). Exits 1
//   when anything crashed or hung.
// corvalane-fuzz kill-loop [--kills N]   (see KillLoop)
// corvalane-fuzz reloads                  (see Reloads)
if (args.Length > 0 && args[0] == "kill-loop")
    return KillLoop.Run(args);
if (args.Length > 0 && args[0] == "saver")
    return KillLoop.Saver(args[1]);
if (args.Length > 0 && args[0] == "reloads")
    return Reloads.Run();
if (args.Length > 0 && args[0] == "reloads-measure")
    return Reloads.Measure();

var inputs = 20_000L;
var play = 10.0;
string? seed = null;
var names = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--inputs": inputs = long.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--play": play = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--seed": seed = args[++i]; break;
        default: names.Add(args[i]); break;
    }
}
var failed = false;
foreach (var loader in Loaders.All(play))
{
    if (names.Count > 0 && !names.Contains(loader.Name))
        continue;
    var counts = new ConcurrentDictionary<Outcome, int>();
    var findings = new ConcurrentBag<(Outcome, string?, byte[])>();
    var clock = Stopwatch.StartNew();
    Mutations.For(Loaders.Seeds(loader.Name)).Sample(input =>
    {
        var outcome = loader.Try(input, out var detail);
        counts.AddOrUpdate(outcome, 1, (_, n) => n + 1);
        if (outcome is Outcome.Crashed or Outcome.Hung or Outcome.Faulted)
            findings.Add((outcome, detail, input));
    }, seed: seed, iter: inputs);
    int Count(Outcome o) => counts.GetValueOrDefault(o);
    Console.WriteLine($"{loader.Name}: {counts.Values.Sum()} inputs, {Count(Outcome.Accepted)} accepted, {Count(Outcome.Refused)} refused, " +
                      $"{Count(Outcome.Crashed)} crashed, {Count(Outcome.Hung)} hung, {Count(Outcome.Faulted)} played with a fault " +
                      $"({clock.Elapsed.TotalSeconds:0} s)");
    var n = 0;
    foreach (var (outcome, detail, input) in findings)
    {
        failed |= outcome != Outcome.Faulted;
        Directory.CreateDirectory("fuzz-findings");
        var file = Path.Combine("fuzz-findings", $"{loader.Name}-{outcome.ToString().ToLowerInvariant()}-{++n}");
        File.WriteAllBytes(file, input);
        if (n <= 5)
            Console.WriteLine($"  {outcome}: {file}: {detail?.Split('\n')[0]}");
    }
    if (n > 5)
        Console.WriteLine($"  and {n - 5} more under fuzz-findings/");
}
return failed ? 1 : 0;
