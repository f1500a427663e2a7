using Lanqi.Service;
using Lanqi.Service.Infrastructure;

// Standalone: dotnet Lanqi.Service.dll --urls http://127.0.0.1:5080 --data-dir DIR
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
