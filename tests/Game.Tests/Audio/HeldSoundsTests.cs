/*
 * Loads the sandbox scene with HeldSounds installed as the audio backend, then releases what it
 * held into a RecordingAudio and looks for the music there.
 */
using TowerBlade.Engine.Desktop;
using TowerBlade.Game.Sandbox;

namespace TowerBlade.Game.Tests.Audio;

/// <summary>What a first scene plays while it is built beside the window's creation reaches the sound device once it opens.</summary>
public sealed class HeldSoundsTests
{
    [Fact]
    public void The_sandbox_music_started_while_its_scene_is_built_sounds_on_the_device_opened_after()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 4 });
        GameSetup.Register(runtime);
        var held = new HeldSounds();
        runtime.Audio.Backend = held;
        runtime.LoadSceneNow(SandboxScene.Name);
        using var scope = runtime.MakeCurrent();
        var music = runtime.FindAll<AudioSource>().Single(s => s.OutputGroup == "music");
        Assert.True(music.IsPlaying);

        var device = new RecordingAudio(runtime);
        // No frame is stepped after the scene load, so no later scene update can have started the
        // looping copy found below.
        held.Release(device);
        runtime.Audio.Backend = device;

        var copy = Assert.Single(device.Sounding(music));
        Assert.Same(music.Clip, copy.Clip);
        Assert.True(copy.Loop);
        Assert.True(music.IsPlaying);
    }
}
