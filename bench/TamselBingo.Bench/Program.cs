using BenchmarkDotNet.Running;
using TamselBingo.Bench;

// "empty-window WxH": the floor the game's start-up and frames are compared with.
if (args is ["empty-window", var size]) return EmptyWindow.Run(size);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
