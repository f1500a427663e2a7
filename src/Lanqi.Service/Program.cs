using Lanqi.Service.Infrastructure;

// Standalone: dotnet Lanqi.Service.dll --urls http://127.0.0.1:5080 --data-dir DIR
var app = ServiceHost.Build(new ServiceHostOptions(args, DataDir: null, Settings: null, Embedded: false));
await ServiceHost.PrepareAsync(app);
await app.RunAsync();
