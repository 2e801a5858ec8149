using Valkora.TemplateGen;

// Writes the committed templates under a content folder, one command each (or all of them):
//   dotnet run --project tools/TemplateGen -- <command|all> content [output folder]
// The commands read their inputs from the content folder and write into the output folder, which defaults to it.

var commands = new Dictionary<string, Action<string, string>>(StringComparer.Ordinal)
{
    ["units"] = (_, output) => Units.Run(output),
    ["challenge"] = Challenge.Run,
    ["modes"] = (_, output) => Modes.Run(output),
    ["hangar"] = Hangar.Run,
    ["shop"] = (_, output) => Shop.Run(output),
    ["first-purchase"] = (_, output) => FirstPurchase.Run(output),
    ["event"] = (_, output) => Event.Run(output),
    ["tasks"] = (_, output) => Tasks.Run(output),
};
if (args.Length is < 2 or > 3 || !(args[0] == "all" || commands.ContainsKey(args[0])))
{
    Console.Error.WriteLine("usage: TemplateGen <all|" + string.Join('|', commands.Keys) + "> <content folder> [output folder]");
    return 2;
}
var input = args[1];
if (!Directory.Exists(Path.Combine(input, "Config")))
{
    Console.Error.WriteLine($"'{input}' does not look like the content folder (no Config/ inside)");
    return 2;
}
var output = args.Length == 3 ? args[2] : input;
foreach (var (name, run) in commands)
    if (args[0] == "all" || args[0] == name) run(input, output);
return 0;
