namespace Gloam.Systems;

/// <summary>What a container's panel shows of it: its name, its capacity in stacks, whether Store is offered.</summary>
public sealed record ContainerInfo(string ContainerName, int ContainerSpace, bool IsStoreable);
