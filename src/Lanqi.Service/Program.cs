using Lanqi.Service;
using Lanqi.Service.Infrastructure;

// Standalone: dotnet Lanqi.Service.dll --urls http://127.0.0.1:5080 --data-dir DIR
// Course folders: dotnet Lanqi.Service.dll content check|import|export DIR [same settings]
if (args.Length > 0 && args[0] == Lanqi.Service.Content.ContentCommand.Name)
    return await Lanqi.Service.Content.ContentCommand.RunAsync(args[1..], Console.Out, Console.Error);

// Media between the two kinds of store: dotnet Lanqi.Service.dll media move --to database|folder [settings]
if (args.Length > 0 && args[0] == "media") return await Lanqi.Service.Media.MediaCommand.RunAsync(args[1..], Console.Out, Console.Error);
WebApplication? app = null;
try
{
    app = ServiceHost.Build(new ServiceHostOptions(args, DataDir: null, Settings: null, Embedded: false));
    await ServiceHost.PrepareAsync(app);
}
catch (StoreStartException e)
{
    // One line that names the path and the cause, and a status an operator's supervisor can act on.
    Console.Error.WriteLine(e.Message);
    if (app is not null) await app.DisposeAsync();
    return 3;
}
await app.RunAsync();
return 0;
