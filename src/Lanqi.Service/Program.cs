using Lanqi.Service.Infrastructure;

// Standalone: dotnet Lanqi.Service.dll --urls http://127.0.0.1:5080 --data-dir DIR
var app = ServiceHost.Build(new ServiceHostOptions(args, DataDir: null, Settings: null, Embedded: false));
try
{
    await ServiceHost.PrepareAsync(app);
}
catch (StoreDamagedException e)
{
    // One line that names the file, and a status an operator's supervisor can act on.
    Console.Error.WriteLine(e.Message);
    await app.DisposeAsync();
    return 3;
}
await app.RunAsync();
return 0;
