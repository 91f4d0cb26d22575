using Gapwalker.Engine;

// Usage: PrefsWriter <folder> [pairs|once]. Counts "n" up from what the store holds, one save per
// step, forever; prints "ready <first value>" once the first save is on disk. With "pairs" each
// step sets "a" and then "b" to the new count inside one batch, so a file must never hold them apart.
// With "once" it sets "n" once and prints "saved" or "held: <why the store writes nothing>"
// (run as another user, to see what a profile the account cannot read does).
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] is not ("pairs" or "once")))
{
    Console.Error.WriteLine("usage: PrefsWriter <folder> [pairs|once]");
    return 2;
}
bool pairs = args.Length == 2 && args[1] == "pairs";
Log.EchoToStandardError = false;
var store = new PreferenceStore(args[0]);
if (args.Length == 2 && args[1] == "once")
{
    store.SetInt("n", store.GetInt("n") + 1);
    Console.Out.WriteLine(store.WritesHeldBack is string why ? "held: " + why : store.HasUnsavedChanges ? "failed" : "saved");
    return 0;
}
// A few kilobytes per save, so a kill often lands in the middle of writing the file.
string pad = new string('x', 8192);
store.SetString("pad", pad);
int n = store.GetInt("n");
Step();
Console.Out.WriteLine("ready " + n);
Console.Out.Flush();
while (true) Step();

void Step()
{
    n++;
    if (!pairs)
    {
        store.SetInt("n", n);
        return;
    }
    using (store.Batch())
    {
        store.SetInt("n", n);
        store.SetInt("a", n);
        store.SetInt("b", n);
    }
}
