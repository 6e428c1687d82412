using Boltwork.Platform;

// Saves the store over and over until it is killed; the crash-safety test reads what is left.
DevLog.WriteToConsole = false;
var store = new PreferenceStore(args[0]);
for (int counter = store.GetInt("counter"); ; counter++)
{
    store.SetInt("counter", counter);
    store.SetString("payload", new string((char)('a' + counter % 26), 2000 + counter % 5000));
    store.Save();
}
