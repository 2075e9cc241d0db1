using System.Reflection;
using System.Reflection.Emit;
using LaneMerge.Engine.Scenes;

namespace LaneMerge.Desktop.Tests;

/// <summary>
/// The scene stops visiting a behaviour whose Update is the empty base one, which it learns by the base
/// running; an override that called the base would be dropped after one frame.
/// </summary>
public sealed class BehaviourUpdateOverridesTests
{
    [Fact]
    public void UpdateOverrides_InEngineAndGame_NeverCallTheBase()
    {
        var baseUpdate = typeof(Behaviour).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var assemblies = new[] { typeof(Behaviour).Assembly, typeof(LaneMerge.Game.GameBoot).Assembly, typeof(BehaviourUpdateOverridesTests).Assembly, Assembly.Load("LaneMerge.Desktop") };
        var offenders = new List<string>();
        int overrides = 0;
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => t.IsSubclassOf(typeof(Behaviour))))
        {
            var update = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (update?.GetMethodBody()?.GetILAsByteArray() is not { } il)
            {
                continue;
            }

            overrides++;
            if (CallsMethod(update.Module, il, baseUpdate))
            {
                offenders.Add(type.FullName!);
            }
        }

        Assert.True(overrides > 0, "no Update override was found: the scan is looking in the wrong place");
        Assert.Empty(offenders);
    }

    private static bool CallsMethod(Module module, byte[] il, MethodInfo target)
    {
        byte call = (byte)OpCodes.Call.Value;
        for (int i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] != call)
            {
                continue;
            }

            try
            {
                if (module.ResolveMethod(BitConverter.ToInt32(il, i + 1)) is MethodInfo m && m.GetBaseDefinition() == target.GetBaseDefinition()
                    && m.DeclaringType == typeof(Behaviour))
                {
                    return true;
                }
            }
            catch (ArgumentException)
            {
                // Not a call instruction after all: a byte of some operand.
            }
        }

        return false;
    }

}
