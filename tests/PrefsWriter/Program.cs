using Schoolyard.Engine;

// Writes preferences as fast as it can until killed, for the crash test: each round sets A, B and C to the
// round number and then Round, so any file a kill leaves shows how far the last round got.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsWriter FOLDER");
    return 2;
}
Log.ToConsole = false;
var store = new FilePreferenceStore(Path.Combine(args[0], FilePreferenceStore.DefaultFileName));
for (var round = store.GetInt("Round") + 1; ; round++)
{
    store.SetInt("A", round);
    store.SetInt("B", round);
    store.SetInt("C", round);
    store.SetInt("Round", round);
}
