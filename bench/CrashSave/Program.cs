using System.Globalization;

// One trial of the crash test (bench/crash-save.sh): first checks what the last trial, killed
// with SIGKILL in the middle of its saves, left in the file, then counts videos as the game does,
// one save each, until it is killed in turn. A count raises a day's count, the month's count and
// the month's eCPM total together, in one batch saved in the background, and is reported once it
// has reached the file.
//
//   CrashSave <store file> <number of the last save the previous trial reported, or 0> [--check-only]
//
// Prints "check previous", "check new" (the file holds the save before or the one after the last
// reported save, whole: the month's count is the sum of its days and its eCPM total goes with it)
// or "check FAILED: why", then "saved N" after each save.

const string MonthKey = "PlayAdCount202403";
const string MonthEcpmKey = "MonthEcpmKey202403";
const double Ecpm = 12.5;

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
int days = Enumerable.Range(1, 28).Sum(day => store.GetInt(DayKey(day)));
string? verdict =
    store.SetAsidePath is not null || errors.ErrorLines.Count > 0 ? $"the file could not be read: {string.Join(' ', errors.ErrorLines)}"
    : store.GetString("payload") != Payload(found) ? $"save {found} holds another save's payload"
    : store.GetInt(MonthKey) != found || days != found ? $"save {found} holds a month's count of {store.GetInt(MonthKey)} and days that sum to {days}"
    : store.GetString(MonthEcpmKey, EcpmText(0)) != EcpmText(found) ? $"save {found} holds a month's eCPM of {store.GetString(MonthEcpmKey)}"
    : found != reported && found != reported + 1 ? $"the file holds save {found}, the last reported was {reported}"
    : null;
Console.WriteLine(verdict is null ? (found == reported ? "check previous" : "check new") : "check FAILED: " + verdict);
Console.Out.Flush();
if (checkOnly)
    return verdict is null ? 0 : 1;

for (int n = found + 1; ; n++)
{
    // As the accounting counts a video: each change asks for a save, the batch makes them one.
    using (store.BatchSaves())
    {
        string day = DayKey(1 + (n - 1) % 28);
        store.SetInt(day, store.GetInt(day) + 1);
        store.SaveInBackground();
        store.SetInt(MonthKey, n);
        store.SaveInBackground();
        store.SetString(MonthEcpmKey, EcpmText(n));
        store.SetInt("n", n);
        store.SetString("payload", Payload(n));
        store.SaveInBackground();
    }
    store.WaitForBackgroundSaves();
    if (store.writeProblem is string problem)
    {
        Console.WriteLine("save failed: " + problem);
        return 1;
    }
    Console.WriteLine($"saved {n}");
    Console.Out.Flush();
}

static string DayKey(int day) => "PlayAdCount202403" + day.ToString("D2", CultureInfo.InvariantCulture);

static string EcpmText(int count) => (count * Ecpm).ToString("F2", CultureInfo.InvariantCulture);

// Large enough that a save takes several writes, different for every save.
static string Payload(int n) => n == 0 ? "" : string.Concat(Enumerable.Repeat(n.ToString("D8", CultureInfo.InvariantCulture), 8 * 1024));
