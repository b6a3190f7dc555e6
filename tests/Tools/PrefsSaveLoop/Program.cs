using LastWaypoint.Engine;

// Saves the preference store in a tight loop until killed; the crash-safety test kills it mid-save.
var store = new PrefsStore(args[0]);
store.SetInt("counter", 0);
store.SetString("payload", new string('x', 2000));
store.Save();
// Ready once one save is on disk, so a kill however early always has a file to read back.
Console.WriteLine("ready");
Console.Out.Flush();
for (int i = 1; ; i++)
{
    store.SetInt("counter", i);
    store.SetString("payload", new string('x', 2000 + i % 3000));
    store.SetFloat("ratio", i * 0.5f);
    store.Save();
}
