using Velloria.GardenSeed;

// Plants roses for a phone number in the database of the app's own server in a data folder:
//   dotnet run --project tools/Velloria.GardenSeed -- --data-dir DIR [--phone +8613800000000] --rose "petal=2,colour=5" ...
string? dataDir = null;
var phone = "+8613800000000";
var roses = new List<SeedRose>();
try
{
    for (var i = 0; i < args.Length; i++)
    {
        var value = i + 1 < args.Length ? args[i + 1] : throw new FormatException(args[i] + " needs a value");
        switch (args[i])
        {
            case "--data-dir": dataDir = value; break;
            case "--phone": phone = value; break;
            case "--rose": roses.Add(SeedRose.Parse(value)); break;
            default: throw new FormatException("unknown option " + args[i]);
        }
        i++;
    }
    if (dataDir is null || roses.Count == 0) throw new FormatException("--data-dir and at least one --rose are needed");
}
catch (FormatException e)
{
    Console.Error.WriteLine("garden-seed: " + e.Message);
    Console.Error.WriteLine("usage: --data-dir DIR [--phone +8613800000000] --rose \"petal=2,colour=5,stem=1,leaf=3,streak=4,fed=5h,fused=30h\" ...");
    return 2;
}

var ids = await GardenSeeder.PlantAsync(dataDir, phone, roses);
Console.WriteLine("planted roses " + string.Join(", ", ids) + " for " + phone + " in " + Path.Combine(dataDir, GardenSeeder.DatabaseFile));
return 0;
