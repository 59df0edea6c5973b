/*
 * Turns the command line into one headless balance run and its report. The options declared first
 * are both registered on the root command and used as keys to read the parsed values back inside
 * the action. The action copies them into a BalanceOptions, passes that to BalanceRun.Run with the
 * console as its log, then hands the one result to BalanceReport for the CSV, the plot and the
 * printed summary. Nothing is simulated until the last statement parses the arguments and invokes
 * the command.
 */
using System.CommandLine;
using System.Globalization;
using CapsuleCats.Balance;

var hours = new Option<double>("--hours") { Description = "Simulated hours in all", DefaultValueFactory = _ => 24 };
var active = new Option<double>("--active-minutes") { Description = "Minutes of play per session", DefaultValueFactory = _ => 20 };
var idle = new Option<double>("--idle-hours") { Description = "Hours away between sessions (0 = play the whole time)", DefaultValueFactory = _ => 3 };
var ads = new Option<bool>("--ads") { Description = "Watch rewarded videos for double gold" };
var seed = new Option<int>("--seed") { Description = "Random seed of the game", DefaultValueFactory = _ => 1 };
// At the defaults, 2 actions per second over frames of 0.1 s come to one action every 5 frames.
var dt = new Option<float>("--dt") { Description = "Frame seconds between the bot's actions", DefaultValueFactory = _ => 0.1f };
var pace = new Option<double>("--actions-per-second") { Description = "The bot's taps and drags per second", DefaultValueFactory = _ => 2 };
var sample = new Option<double>("--sample-seconds") { Description = "Simulated seconds between CSV rows", DefaultValueFactory = _ => 60 };
// With no default factory, an omitted option reads as its type's default: 0 here and for the sale
// share, false for the switches, null for the tables folder.
var stopAt = new Option<int>("--stop-at-cat") { Description = "End once a cat of this level exists (0 = run the full span)" };
var sell = new Option<bool>("--sell-at-dead-end") { Description = "Sell the lowest cat at the shop button when the board is a dead end" };
var sellPairs = new Option<bool>("--sell-instead-of-merge") { Description = "Strategy probe: sell a pair's cat where it could merge" };
var share = new Option<int>("--sell-share") { Description = "Percent of the first shop price a sale pays (0 = the game's own)" };
var tables = new Option<DirectoryInfo?>("--tables") { Description = "Folder of CSVs that replace the shipped tables (tuning)" };
var output = new Option<DirectoryInfo>("--out") { Description = "Folder for balance.csv and balance.png", DefaultValueFactory = _ => new DirectoryInfo("/tmp/balance") };

// An option missing from this list is not recognised on the command line, even if the action reads
// it.
var command = new RootCommand("Plays the game headless with a simple bot and writes its progression curve.")
{
    hours, active, idle, ads, seed, dt, pace, sample, stopAt, sell, sellPairs, share, tables, output,
};
command.SetAction(parse =>
{
    // A new option needs three edits: its declaration, its entry in the command's list and its
    // copy here.
    var options = new BalanceOptions
    {
        Hours = parse.GetValue(hours),
        ActiveMinutes = parse.GetValue(active),
        IdleHours = parse.GetValue(idle),
        Ads = parse.GetValue(ads),
        Seed = parse.GetValue(seed),
        FrameSeconds = parse.GetValue(dt),
        ActionsPerSecond = parse.GetValue(pace),
        SampleSeconds = parse.GetValue(sample),
        StopAtCatLevel = parse.GetValue(stopAt),
        TablesFolder = parse.GetValue(tables)?.FullName,
        SellAtDeadEnd = parse.GetValue(sell),
        SellInsteadOfMerge = parse.GetValue(sellPairs),
        SellSharePercent = parse.GetValue(share),
    };
    var folder = parse.GetValue(output)!;
    // Creating an existing folder does nothing. Doing it before the run makes an unusable path
    // fail at once, not after a long simulation.
    folder.Create();
    var result = BalanceRun.Run(options, Console.WriteLine);
    string csv = Path.Combine(folder.FullName, BalanceReport.CsvName);
    string png = Path.Combine(folder.FullName, BalanceReport.PlotName);
    BalanceReport.WriteCsv(result, csv);
    BalanceReport.WritePlot(result, png);
    Console.WriteLine(BalanceReport.Summary(result));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote          {csv}, {png}"));
    return 0;
});
// Arguments that do not parse print their errors and give a non-zero exit code without running the
// action.
return command.Parse(args).Invoke();
