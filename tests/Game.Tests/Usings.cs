// The shared fixtures of the slime tests (SlimeKit, SlimeRig) and of the storage tests (TempFolders, SampleRecords).
global using Gloop.Game.Tests.Simulation;
global using Gloop.Game.Tests.Storage;

[assembly: CollectionBehavior(DisableTestParallelization = true)]
