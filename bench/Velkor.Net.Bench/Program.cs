using Velkor.Net.Bench;

// One program, several benches: the in-process relay comparison by default; "pingpong" and
// "load" run their clients in child processes of this same program ("clients").
switch (args.FirstOrDefault())
{
    case "pingpong": await PingPongBench.RunAsync(args[1..]); break;
    case "load": await LoadBench.RunAsync(args[1..]); break;
    case "clients": ChildClients.Run(args[1..]); break;
    default: await RelayBench.RunAsync(args); break;
}
