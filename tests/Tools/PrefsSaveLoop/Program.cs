using LastWaypoint.Engine;

// Saves the preference store in a tight loop until killed; the crash-safety test kills it mid-save.
var store = new PrefsStore(args[0]);
Console.WriteLine("ready");
Console.Out.Flush();
for (int i = 0; ; i++)
{
    store.SetInt("counter", i);
    store.SetString("payload", new string('x', 2000 + i % 3000));
    store.SetFloat("ratio", i * 0.5f);
    store.Save();
}
