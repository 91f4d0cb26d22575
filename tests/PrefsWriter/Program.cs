using Gapwalker.Engine;

// Usage: PrefsWriter <folder>. Counts "n" up from what the store holds, one save per step,
// forever; prints "ready <first value>" once the first save is on disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <folder>");
    return 2;
}
Log.EchoToStandardError = false;
var store = new PreferenceStore(args[0]);
// A few kilobytes per save, so a kill often lands in the middle of writing the file.
string pad = new string('x', 8192);
store.SetString("pad", pad);
int n = store.GetInt("n");
store.SetInt("n", ++n);
Console.Out.WriteLine("ready " + n);
Console.Out.Flush();
while (true) store.SetInt("n", ++n);
