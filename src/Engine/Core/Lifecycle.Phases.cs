using System.Reflection;

namespace LimoStrike.Engine;

// The per-frame steps. Each phase has a list of the behaviours whose type overrides that phase's callback
// and that are started and enabled on active objects. The lists are rebuilt at the start of a walk when
// something has changed, never during one; a behaviour switched off by an earlier one in the same walk is
// skipped by its flag.
internal sealed partial class Lifecycle
{
    private enum Phase { Physics, Frame, Late, Animation, Count }

    // The step names the engine log uses for each phase.
    private static readonly string[] StepNames = { "physics step", "frame step", "late step", "animation step" };

    private static readonly Dictionary<Type, int> OverrideCache = new();

    private readonly Behaviour[][] _phase = new Behaviour[(int)Phase.Count][];
    private readonly int[] _phaseCount = new int[(int)Phase.Count];
    private bool _dirty = true;

    public void RunPhysicsStep() => RunPhase(Phase.Physics);

    public void RunFrameStep() => RunPhase(Phase.Frame);

    public void RunLateStep() => RunPhase(Phase.Late);

    public void RunAnimationStep() => RunPhase(Phase.Animation);

    private void RunPhase(Phase phase)
    {
        if (_dirty)
        {
            Rebuild();
        }
        Behaviour[] list = _phase[(int)phase];
        int count = _phaseCount[(int)phase];
        for (int i = 0; i < count; i++)
        {
            Behaviour b = list[i];
            if (!b.StepsEachFrame)
            {
                continue;
            }
            try
            {
                Call(b, phase);
            }
            catch (Exception e)
            {
                _runtime.Log.WriteException(StepNames[(int)phase], b, e);
            }
        }
    }

    private static void Call(Behaviour b, Phase phase)
    {
        switch (phase)
        {
            case Phase.Physics:
                b.OnPhysicsStep();
                break;
            case Phase.Frame:
                b.OnFrameStep();
                break;
            case Phase.Late:
                b.OnLateStep();
                break;
            case Phase.Animation:
                b.OnAnimationStep();
                break;
        }
    }

    private void Rebuild()
    {
        _dirty = false;
        for (int p = 0; p < (int)Phase.Count; p++)
        {
            _phaseCount[p] = 0;
        }
        foreach (Behaviour b in _created)
        {
            int mask = b.PhaseMask;
            if (mask == 0 || !b.StepsEachFrame || b.IsDestroyed)
            {
                continue;
            }
            for (int p = 0; p < (int)Phase.Count; p++)
            {
                if ((mask & (1 << p)) == 0)
                {
                    continue;
                }
                ref Behaviour[] arr = ref _phase[p];
                if (_phaseCount[p] == arr.Length)
                {
                    Array.Resize(ref arr, Math.Max(16, arr.Length * 2));
                }
                arr[_phaseCount[p]++] = b;
            }
        }
        for (int p = 0; p < (int)Phase.Count; p++)
        {
            // Drop references to behaviours that left the lists so they can be collected.
            Array.Clear(_phase[p], _phaseCount[p], _phase[p].Length - _phaseCount[p]);
        }
    }

    /// <summary>Bit per phase whose callback the type overrides; types that override none never enter a phase list.</summary>
    private static int PhaseMaskOf(Type t)
    {
        lock (OverrideCache)
        {
            if (!OverrideCache.TryGetValue(t, out int mask))
            {
                mask = 0;
                mask |= Declares(t, nameof(Behaviour.OnPhysicsStep)) ? 1 << (int)Phase.Physics : 0;
                mask |= Declares(t, nameof(Behaviour.OnFrameStep)) ? 1 << (int)Phase.Frame : 0;
                mask |= Declares(t, nameof(Behaviour.OnLateStep)) ? 1 << (int)Phase.Late : 0;
                mask |= Declares(t, nameof(Behaviour.OnAnimationStep)) ? 1 << (int)Phase.Animation : 0;
                OverrideCache[t] = mask;
            }
            return mask;
        }
    }

    private static bool Declares(Type t, string method)
    {
        MethodInfo? m = t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
