using System.Globalization;
using Platform;

// One trial of the crash test (bench/crash-save.sh): first checks what the last trial, killed
// with SIGKILL in the middle of its saves, left in the file, then saves without end until it is
// killed in turn.
//
//   CrashSave <store file> <number of the last save the previous trial reported, or 0> [--check-only]
//
// Prints "check previous", "check new" (the file holds the save before or the one after the last
// reported save) or "check FAILED: why", then "saved N" after each save.

bool checkOnly = args.Length == 3 && args[2] == "--check-only";
if (args.Length != (checkOnly ? 3 : 2) || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int reported))
{
    Console.Error.WriteLine("Usage: CrashSave <store file> <last reported save> [--check-only]");
    return 2;
}
string path = args[0];
var errors = new MemoryLogSink();
Log.AddSink(errors);

var store = new KeyValueStore(path);
int found = store.GetInt("n");
string? verdict =
    store.SetAsidePath is not null || errors.ErrorLines.Count > 0 ? $"the file could not be read: {string.Join(' ', errors.ErrorLines)}"
    : store.GetString("payload") != Payload(found) ? $"save {found} holds another save's payload"
    : found != reported && found != reported + 1 ? $"the file holds save {found}, the last reported was {reported}"
    : null;
Console.WriteLine(verdict is null ? (found == reported ? "check previous" : "check new") : "check FAILED: " + verdict);
Console.Out.Flush();
if (checkOnly)
    return verdict is null ? 0 : 1;

for (int n = found + 1; ; n++)
{
    store.SetInt("n", n);
    store.SetString("payload", Payload(n));
    store.Save();
    Console.WriteLine($"saved {n}");
    Console.Out.Flush();
}

// Large enough that a save takes several writes, different for every save.
static string Payload(int n) => n == 0 ? "" : string.Concat(Enumerable.Repeat(n.ToString("D8", CultureInfo.InvariantCulture), 8 * 1024));
