namespace Gloop.Game.Platform;

#pragma warning disable CS8981 // the record keeps its lower-case name
/// <summary>The memory figures of the system in kilobytes, as "/proc/meminfo" lists them.</summary>
public sealed class meminf
{
    public long memtotal, memfree, memavailable, active, inactive, cached, swapcached, swaptotal, swapfree;
}
#pragma warning restore CS8981
