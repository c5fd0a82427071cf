/*
 * Runs one component through a scene load, its first frames and a timed sequence, as a quick check
 * that host, scenes, loop and coroutines work together. The assembly attribute turns off parallel
 * runs, because the tests share static engine state.
 */
using System.Collections;
using Gloop.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Gloop.Engine.Tests;

public class SmokeTests
{
    sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() { Calls.Add("Start"); StartCoroutine(Seq()); }
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        IEnumerator Seq() { yield return new WaitForSeconds(0.1f); Calls.Add("Waited"); }
    }

    [Fact]
    public void ComponentCallsRunInOrder()
    {
        var host = new HeadlessHost();
        SceneManager.Register("Test", s => new GameObject("probe").AddComponent<Probe>());
        SceneManager.LoadNow("Test");
        var p = GameObject.Find("probe")!.GetComponent<Probe>()!;
        // Both calls were made by LoadNow, before any frame has run.
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        host.Step(1, 0.05f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, p.Calls);
        // The wait starts in the first step's Start; three more steps of 0.05 s pass 0.15 s, more
        // than the 0.1 s asked for.
        host.Step(3, 0.05f);
        Assert.Contains("Waited", p.Calls);
    }
}
