using System.Numerics;
using Engine;
using Engine.Hosts;
using Gloam.Systems;
using Kestrel.Helpers;
using Kestrel.Json;

// Saves a scene of many objects again and again, as new numbered files and by replacing the
// newest, until the parent kills it. Prints "saved" after each completed write.
// usage: SaveChild DATA_DIR [KEY]
if (args.Length < 1) return 2;
Storage.FolderOverride = args[0];
Log.WriteToConsole = false;
var settings = new SerializationSettings { EncryptData = args.Length > 1, EncryptionKey = args.Length > 1 ? args[1] : "" };
SerializationHelper.Fallback = settings;
using var host = new HeadlessHost();
SceneManager.Register("Loop", () =>
{
    for (int i = 0; i < 400; i++)
    {
        var o = new SceneObject("Box " + i);
        o.Transform.Position = new Vector3(i, 0, 0);
        o.AddComponent<SaveObject>();
    }
    new SceneObject("Saving").AddComponent<SaveGameHandler>();
});
host.LoadScene("Loop");
host.Step(2);
var handler = SaveGameHandler.Instance!;
int saves = 0;
SaveGameHandler.OnGameSaved += () => { saves++; Console.WriteLine("saved"); Console.Out.Flush(); };
var replace = new JsonManager(settings, handler.SavePath, false);
for (long frame = 0; ; frame++)
{
    if (!handler.IsWriting)
    {
        if (saves % 2 == 0) handler.SaveSerializedData(true);
        else
        {
            // replace the newest file in place with a longer document
            var newest = Directory.GetFiles(handler.SavePath, "*.sav").Select(Path.GetFileName).OrderBy(n => SaveFolder.IndexOf(n!)).LastOrDefault();
            if (newest is not null && replace.DeserializeData(newest))
            {
                var doc = replace.Json();
                doc["padding"] = new string('x', (int)(frame % 5000));
                replace.ClearArray();
                foreach (var p in doc.Properties()) replace.Add(p.Name, p.Value);
                replace.SerializeJsonData(newest, false);
                saves++;
                Console.WriteLine("saved");
            }
            else handler.SaveSerializedData(true);
        }
        // keep the folder small: the oldest files go
        var all = Directory.GetFiles(handler.SavePath, "*.sav");
        if (all.Length > 4) File.Delete(all.OrderBy(f => SaveFolder.IndexOf(Path.GetFileName(f))).First());
    }
    host.Step();
}
