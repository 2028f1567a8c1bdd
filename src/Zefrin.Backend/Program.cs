using Zefrin.Backend;

if (args.Contains("--help"))
{
    Console.Write(BackendCommandLine.Usage());
    return 0;
}
BackendOptions options;
try
{
    options = BackendCommandLine.Parse(args, Environment.GetEnvironmentVariable);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("zefrin-backend: " + e.Message);
    Console.Error.Write(BackendCommandLine.Usage());
    return 2;
}

BackendServer server;
try
{
    server = await BackendServer.StartAsync(options);
}
catch (Exception e)
{
    Console.Error.WriteLine("zefrin-backend: cannot start: " + e.Message);
    return 1;
}
await using (server)
{
    // One line a supervising script (or a test) can read: where the server listens and what it keeps records in.
    Console.WriteLine($"zefrin-backend: listening on {string.Join(' ', server.Addresses)} ({server.StoreDescription})");
    Console.Out.Flush();
    await server.WaitForShutdownAsync();
}
return 0;
