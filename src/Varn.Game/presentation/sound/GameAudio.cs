/*
 * Draws the game's audio in code and hands it to the audio manager. Reading Clips for the first
 * time runs Build under a lock; Build draws each effect into a float buffer through the Synth
 * helpers, composes the music with Track, and returns one dictionary keyed by name, which later
 * reads share. SynthesizeInBackground merely makes that first read on a worker thread, so calling
 * it early spares the first user the wait. CreateManager attaches an AudioManager, lets Author
 * fill it from the dictionary, then calls Init. Names tie the parts together: a name listed for
 * Author must also be a key that Build writes.
 */
using Varn.Engine;
using Varn.Engine.Audio;

namespace Varn;

/// <summary>
/// Every sound and music track of the game, synthesized once on first use: the named sounds and the battle
/// event clips of the audio manager, the unit sounds that skins and projectiles take, and a looping track per
/// scene music name.
/// </summary>
public static class GameAudio
{
    /// <summary>
    /// Author looks each of these up with the Clips indexer, so a name added here without a
    /// matching Add call in Build makes Author throw KeyNotFoundException.
    /// </summary>
    public static readonly string[] SoundNames =
    {
        "BtnClick", "BtnClose", "Button_Click", "Btn_Battle", "OpenPopup", "SelectTower", "UpLevel", "UpStar",
        "UnlockTower", "ReceiveReward", "Star_Win", "SpinStart", "Defend", "BossWave", "Sfx_321",
        "BoosterMeteorShoot", "BoosterMeteorHit", "BoosterFreezy", "BoosterScanning", "BoosterThunder", "BoosterFlashing",
    };

    /// <summary>
    /// Author does not loop over this list: it assigns each event clip to its own manager field by
    /// literal name. A new event therefore needs an entry here, an Add call in Build and an
    /// assignment in Author.
    /// </summary>
    public static readonly string[] EventClipNames =
    {
        "PlayerWon", "PlayerLost", "LostLife", "NewWave", "WaveCleared", "BuildStart", "BuildComplete",
        "UpgradeStart", "UpgradeComplete", "TowerSold", "PerkPurchased", "InvalidAction",
    };

    /// <summary>Shots and hits per tower group, explosions, creep and tower moments.</summary>
    public static readonly string[] UnitClipNames =
    {
        "Shot_Mg", "Shot_Acid", "Shot_Ice", "Shot_Cannon", "Shot_Thunder",
        "Hit_Mg", "Hit_Acid", "Hit_Ice", "Hit_Cannon", "Hit_Thunder", "Explosion",
        "Creep_Spawn", "Creep_Death", "Creep_DeathBoss", "Creep_Destination",
        "Tower_Building", "Tower_Built", "Tower_Upgrading", "Tower_Upgraded", "Tower_Sold", "Tower_Destroyed", "Base_Hit",
        "Skill_Mg", "Skill_Acid", "Skill_Ice", "Skill_Cannon", "Skill_Thunder", "Skill_Rage", "Skill_Stomp", "Skill_Fade", "Skill_Mend",
        "Booster_Fire",
    };

    /// <summary>
    /// These must equal the keys Build gives its Track results, since Author indexes the dictionary
    /// with them and a missing key throws.
    /// </summary>
    public static readonly string[] MusicNames = { "main_menu", "battle_meadow", "battle_canyon", "battle_glacier", "battle_boss" };

    /// <summary>
    /// Held for the whole of Build, so a thread that asks for clips while another is synthesizing
    /// blocks until the work is done instead of repeating it.
    /// </summary>
    private static readonly object BuildLock = new();
    /// <summary>
    /// Stays null until Build has returned a full dictionary, so a half-filled one is not visible
    /// here. If Build throws, the field remains null and the next read tries again.
    /// </summary>
    private static Dictionary<string, AudioClip>? _clips;

    /// <summary>A synthesized clip by name (sound, event clip, unit clip or music name), or none.</summary>
    public static AudioClip? Clip(string name) => Clips.GetValueOrDefault(name);

    /// <summary>Every clip, synthesized once on first use (or by <see cref="SynthesizeInBackground"/>).</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips
    {
        get
        {
            // Once the dictionary exists, reads return here without taking the lock.
            if (_clips is { } made)
            {
                return made;
            }

            lock (BuildLock)
            {
                // Tests the field again inside the lock: a thread that waited while another ran
                // Build finds the finished dictionary and skips a second synthesis.
                return _clips ??= Build();
            }
        }
    }

    /// <summary>Starts synthesizing the clips on a worker thread; the first use waits for it when it is not done.</summary>
    public static void SynthesizeInBackground() => Task.Run(() => _ = Clips);

    /// <summary>Fills the manager's authored lists and event clips with the game's sounds and tracks.</summary>
    public static void Author(AudioManager manager)
    {
        // The indexer throws on a missing name, where Clip would return null, so a mismatch
        // between list and Build shows up at once. Each Sound gets a list of its own holding the
        // shared clip, and ToList runs the lookups now. Calling Author again replaces both lists.
        manager.sounds = SoundNames.Select(n => new Sound { name = n, clips = new List<AudioClip> { Clips[n] } }).ToList();
        manager.musics = MusicNames.Select(n => new MusicTrack { name = n, clips = new List<AudioClip> { Clips[n] } }).ToList();
        manager.playerWon = Clips["PlayerWon"];
        manager.playerLost = Clips["PlayerLost"];
        manager.lostLife = Clips["LostLife"];
        manager.newWave = Clips["NewWave"];
        manager.waveCleared = Clips["WaveCleared"];
        manager.buildStart = Clips["BuildStart"];
        manager.buildComplete = Clips["BuildComplete"];
        manager.upgradeStart = Clips["UpgradeStart"];
        manager.upgradeComplete = Clips["UpgradeComplete"];
        manager.towerSold = Clips["TowerSold"];
        manager.perkPurchased = Clips["PerkPurchased"];
        manager.invalidAction = Clips["InvalidAction"];
    }

    /// <summary>An object "AudioManager" with its lists authored, sources created and the settings applied.</summary>
    public static AudioManager CreateManager()
    {
        var go = new GameObject("AudioManager");
        var manager = go.AddComponent<AudioManager>();
        Author(manager);
        // Comes after Author so that the lists and event clips are already in place when Init
        // runs.
        manager.Init();
        return manager;
    }

    private static Dictionary<string, AudioClip> Build()
    {
        // Ordinal comparison makes names case-sensitive: "btnclick" does not find "BtnClick".
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        // Runs one effect through the common steps: make a buffer of the given seconds, let draw
        // layer sounds into it, filter it, convert it. Seconds has to cover the last layer's start
        // plus its length, with some room for the tail. Storing through the indexer means a
        // repeated name silently replaces the earlier clip.
        void Add(string name, float seconds, Action<float[]> draw, float peak = 0.8f)
        {
            var buffer = Synth.Buffer(seconds);
            draw(buffer);

            // takes the edge off square waves and noise
            Synth.LowPass(buffer, 7000);
            // Converts last, so the clip holds the filtered samples. Callers lower peak for sounds
            // such as clicks (0.55) and machine hits (0.4), against the default of 0.8.
            clips[name] = Synth.ToClip(name, buffer, peak);
        }

        // interface
        Add("BtnClick", 0.08f, b => Synth.Tone(b, 0, 0.03f, 1400, 1100, Waveform.Sine, 1f, Envelope.Hit), 0.55f);
        Add("Button_Click", 0.08f, b => Synth.Tone(b, 0, 0.03f, 1200, 950, Waveform.Triangle, 1f, Envelope.Hit), 0.55f);
        Add("BtnClose", 0.12f, b => Synth.Tone(b, 0, 0.06f, 900, 520, Waveform.Sine, 1f, Envelope.Hit), 0.55f);
        // Two notes a fifth apart, 60 then 67, the second starting at 0.1 s as the first ends,
        // with a short noise burst marking the attack.
        Add("Btn_Battle", 0.45f, b =>
        {
            Synth.Tone(b, 0, 0.1f, Hz(60), Hz(60), Waveform.Square, 0.5f, Envelope.Pluck);
            Synth.Tone(b, 0.1f, 0.25f, Hz(67), Hz(67), Waveform.Square, 0.5f, Envelope.Pluck);
            Synth.Noise(b, 0, 0.05f, 3000, 0.3f, Envelope.Hit);
        });
        Add("OpenPopup", 0.22f, b => Synth.Tone(b, 0, 0.16f, 420, 880, Waveform.Sine, 1f, new Envelope(0.01f, 0.1f, 0.4f, 0.05f)), 0.5f);
        Add("SelectTower", 0.16f, b =>
        {
            Synth.Tone(b, 0, 0.05f, Hz(76), Hz(76), Waveform.Triangle, 0.8f, Envelope.Hit);
            Synth.Tone(b, 0.05f, 0.06f, Hz(83), Hz(83), Waveform.Triangle, 0.8f, Envelope.Hit);
        }, 0.6f);
        // Four notes at 0.08 s start at 0, 0.08, 0.16 and 0.24 s; the last is held for 0.24 s, so
        // the phrase ends at 0.48 s inside the 0.6 s buffer.
        Add("UpLevel", 0.6f, b => Arpeggio(b, 0, 0.08f, Waveform.Square, 72, 76, 79, 84));
        Add("UpStar", 0.8f, b =>
        {
            Arpeggio(b, 0, 0.07f, Waveform.Triangle, 79, 84, 88, 91);
            Synth.Tone(b, 0.3f, 0.3f, Hz(96), Hz(96), Waveform.Sine, 0.3f, Envelope.Pluck);
        });
        Add("UnlockTower", 0.9f, b =>
        {
            Synth.Noise(b, 0, 0.12f, 1800, 0.35f, Envelope.Hit);
            Arpeggio(b, 0.08f, 0.09f, Waveform.Square, 67, 71, 74, 79, 83);
        });
        Add("ReceiveReward", 0.7f, b =>
        {
            Arpeggio(b, 0, 0.06f, Waveform.Sine, 84, 88, 91, 96);
            Synth.Tone(b, 0.05f, 0.4f, 2600, 2600, Waveform.Sine, 0.15f, Envelope.Pluck);
        });
        Add("Star_Win", 0.55f, b =>
        {
            Synth.Tone(b, 0, 0.25f, Hz(88), Hz(100), Waveform.Triangle, 0.8f, Envelope.Pluck);
            Synth.Tone(b, 0.04f, 0.3f, Hz(95), Hz(95), Waveform.Sine, 0.4f, Envelope.Pluck);
        });
        Add("SpinStart", 1.0f, b => Synth.Tone(b, 0, 0.85f, 200, 900, Waveform.Saw, 0.5f, new Envelope(0.05f, 0.2f, 0.6f, 0.1f)), 0.5f);
        Add("Defend", 0.9f, b =>
        {
            Synth.Tone(b, 0, 0.2f, Hz(55), Hz(55), Waveform.Saw, 0.6f, Envelope.Pluck);
            Synth.Tone(b, 0.18f, 0.5f, Hz(62), Hz(62), Waveform.Saw, 0.6f, new Envelope(0.01f, 0.2f, 0.5f, 0.15f));
            Synth.Noise(b, 0, 0.15f, 900, 0.5f, Envelope.Hit);
        });
        Add("BossWave", 1.6f, b =>
        {
            Synth.Tone(b, 0, 1.2f, Hz(36), Hz(34), Waveform.Saw, 0.8f, new Envelope(0.02f, 0.4f, 0.6f, 0.3f));
            Synth.Tone(b, 0, 1.2f, Hz(43), Hz(41), Waveform.Square, 0.4f, new Envelope(0.02f, 0.4f, 0.6f, 0.3f));
            Synth.Noise(b, 0, 0.4f, 400, 0.6f, new Envelope(0.005f, 0.3f, 0f, 0.1f));
            // Filters everything drawn so far, so it must follow the three layers. Add's own 7000
            // filter still runs afterwards.
            Synth.LowPass(b, 1800);
        });
        Add("Sfx_321", 0.2f, b => Synth.Tone(b, 0, 0.1f, Hz(81), Hz(81), Waveform.Square, 0.7f, Envelope.Pluck), 0.55f);

        // boosters
        Add("BoosterMeteorShoot", 0.9f, b =>
        {
            Synth.Noise(b, 0, 0.8f, 700, 0.7f, new Envelope(0.2f, 0.3f, 0.6f, 0.1f));
            Synth.Tone(b, 0, 0.8f, 900, 160, Waveform.Sine, 0.4f, new Envelope(0.05f, 0.3f, 0.5f, 0.1f));
        });
        Add("BoosterMeteorHit", 1.1f, b => Boom(b, 0, 1f, 55));
        Add("BoosterFreezy", 0.9f, b =>
        {
            Synth.Noise(b, 0, 0.7f, 6000, 0.3f, new Envelope(0.05f, 0.3f, 0.3f, 0.2f));
            // The notes are listed from high to low, which makes this arpeggio fall.
            Arpeggio(b, 0, 0.05f, Waveform.Sine, 96, 93, 91, 88, 86);
        });
        Add("BoosterScanning", 1.0f, b =>
        {
            // Three rising pings start at 0, 0.3 and 0.6 s; the last ends at 0.72 s of the 1 s
            // buffer.
            for (int i = 0; i < 3; i++)
            {
                Synth.Tone(b, i * 0.3f, 0.12f, 1500, 1900, Waveform.Sine, 0.6f, Envelope.Pluck);
            }
        });
        Add("BoosterThunder", 1.1f, b => Zap(b, 0, 0.9f, 3));
        Add("BoosterFlashing", 0.6f, b =>
        {
            Synth.Tone(b, 0, 0.4f, 3000, 600, Waveform.Triangle, 0.5f, Envelope.Pluck);
            Synth.Noise(b, 0, 0.3f, 8000, 0.3f, Envelope.Pluck);
        });

        // battle events
        Add("PlayerWon", 2.0f, b =>
        {
            // Both parts start at time 0 and are layered in one buffer. The lead adds up to 11
            // steps (1.54 s) and the bass below to 12 (1.68 s), so a longer phrase needs more than
            // the 2 s given here.
            Melody(b, 0.14f, Waveform.Square, 0.45f, (72, 1), (76, 1), (79, 1), (84, 3), (83, 1), (84, 4));
            Melody(b, 0.14f, Waveform.Triangle, 0.35f, (48, 3), (55, 3), (60, 6));
        });
        Add("PlayerLost", 2.0f, b =>
        {
            Melody(b, 0.2f, Waveform.Triangle, 0.5f, (67, 2), (66, 2), (65, 2), (64, 4));
            Melody(b, 0.2f, Waveform.Sine, 0.4f, (43, 6), (36, 6));
        });
        Add("LostLife", 0.5f, b =>
        {
            Synth.Tone(b, 0, 0.3f, 330, 180, Waveform.Square, 0.5f, Envelope.Pluck);
            Synth.Noise(b, 0, 0.1f, 1200, 0.4f, Envelope.Hit);
        });
        Add("NewWave", 1.0f, b =>
        {
            Synth.Tone(b, 0, 0.7f, Hz(57), Hz(57), Waveform.Saw, 0.5f, new Envelope(0.08f, 0.2f, 0.6f, 0.2f));
            Synth.Tone(b, 0, 0.7f, Hz(64), Hz(64), Waveform.Saw, 0.35f, new Envelope(0.08f, 0.2f, 0.6f, 0.2f));
            Synth.LowPass(b, 2500);
        });
        Add("WaveCleared", 0.8f, b => Arpeggio(b, 0, 0.1f, Waveform.Triangle, 67, 72, 76, 79));
        Add("BuildStart", 0.4f, b =>
        {
            Synth.Noise(b, 0, 0.05f, 2500, 0.6f, Envelope.Hit);
            Synth.Noise(b, 0.15f, 0.05f, 2500, 0.6f, Envelope.Hit);
        });
        Add("BuildComplete", 0.45f, b =>
        {
            Synth.Tone(b, 0, 0.08f, Hz(72), Hz(72), Waveform.Square, 0.5f, Envelope.Pluck);
            Synth.Tone(b, 0.08f, 0.2f, Hz(79), Hz(79), Waveform.Square, 0.5f, Envelope.Pluck);
        });
        Add("UpgradeStart", 0.5f, b => Synth.Tone(b, 0, 0.35f, 300, 700, Waveform.Triangle, 0.6f, Envelope.Pluck));
        Add("UpgradeComplete", 0.6f, b => Arpeggio(b, 0, 0.07f, Waveform.Square, 76, 79, 84, 88));
        Add("TowerSold", 0.5f, b =>
        {
            Synth.Tone(b, 0, 0.08f, 2200, 2200, Waveform.Sine, 0.5f, Envelope.Pluck);
            Synth.Tone(b, 0.1f, 0.15f, 2900, 2900, Waveform.Sine, 0.5f, Envelope.Pluck);
        });
        Add("PerkPurchased", 0.6f, b =>
        {
            Arpeggio(b, 0, 0.06f, Waveform.Sine, 79, 83, 86, 91);
            // Works on what the buffer already holds, so it has to follow the notes; placed first,
            // it would have nothing to repeat.
            Synth.Echo(b, 0.09f, 0.3f);
        });
        Add("InvalidAction", 0.35f, b =>
        {
            Synth.Tone(b, 0, 0.09f, 180, 170, Waveform.Square, 0.6f, Envelope.Pluck);
            Synth.Tone(b, 0.12f, 0.12f, 150, 140, Waveform.Square, 0.6f, Envelope.Pluck);
        }, 0.6f);

        // units
        Add("Shot_Mg", 0.12f, b =>
        {
            Synth.Noise(b, 0, 0.03f, 5000, 0.8f, Envelope.Hit);
            Synth.Tone(b, 0, 0.04f, 700, 300, Waveform.Square, 0.3f, Envelope.Hit);
        }, 0.5f);
        Add("Shot_Acid", 0.3f, b =>
        {
            Synth.Tone(b, 0, 0.15f, 500, 1200, Waveform.Sine, 0.6f, Envelope.Pluck);
            Synth.Noise(b, 0.05f, 0.15f, 1500, 0.3f, Envelope.Pluck);
        }, 0.55f);
        Add("Shot_Ice", 0.35f, b =>
        {
            Synth.Tone(b, 0, 0.2f, 2400, 1600, Waveform.Triangle, 0.5f, Envelope.Pluck);
            Synth.Noise(b, 0, 0.2f, 7000, 0.2f, Envelope.Pluck);
        }, 0.55f);
        Add("Shot_Cannon", 0.5f, b =>
        {
            Synth.Tone(b, 0, 0.15f, 140, 60, Waveform.Sine, 1f, new Envelope(0.002f, 0.15f, 0f, 0.1f));
            Synth.Noise(b, 0, 0.2f, 1200, 0.6f, new Envelope(0.002f, 0.15f, 0f, 0.1f));
        }, 0.7f);
        Add("Shot_Thunder", 0.5f, b => Zap(b, 0, 0.35f, 5), 0.6f);
        Add("Hit_Mg", 0.1f, b => Synth.Noise(b, 0, 0.02f, 3000, 1f, Envelope.Hit), 0.4f);
        Add("Hit_Acid", 0.35f, b => Synth.Noise(b, 0, 0.25f, 900, 1f, new Envelope(0.01f, 0.2f, 0.2f, 0.1f)), 0.45f);
        Add("Hit_Ice", 0.3f, b =>
        {
            Synth.Tone(b, 0, 0.03f, 3200, 3000, Waveform.Sine, 0.6f, Envelope.Hit);
            Synth.Tone(b, 0.03f, 0.05f, 4100, 3900, Waveform.Sine, 0.4f, Envelope.Hit);
        }, 0.45f);
        Add("Hit_Cannon", 0.7f, b => Boom(b, 0, 0.6f, 70), 0.7f);
        Add("Hit_Thunder", 0.3f, b => Zap(b, 0, 0.15f, 9), 0.5f);
        Add("Explosion", 0.9f, b => Boom(b, 0, 0.8f, 60), 0.75f);
        Add("Creep_Spawn", 0.3f, b => Synth.Tone(b, 0, 0.2f, 200, 420, Waveform.Triangle, 0.6f, Envelope.Pluck), 0.4f);
        Add("Creep_Death", 0.4f, b =>
        {
            Synth.Tone(b, 0, 0.25f, 520, 120, Waveform.Square, 0.4f, Envelope.Pluck);
            Synth.Noise(b, 0, 0.1f, 1500, 0.4f, Envelope.Hit);
        }, 0.5f);
        Add("Creep_DeathBoss", 1.4f, b =>
        {
            // Boom ends by low-passing the whole buffer at 2200. Drawing the saw slide after it
            // keeps the slide's higher overtones out of that filter.
            Boom(b, 0, 1.1f, 45);
            Synth.Tone(b, 0, 0.9f, 300, 50, Waveform.Saw, 0.4f, new Envelope(0.01f, 0.5f, 0.3f, 0.3f));
        });
        Add("Creep_Destination", 0.4f, b => Synth.Tone(b, 0, 0.25f, 260, 200, Waveform.Saw, 0.5f, Envelope.Pluck), 0.5f);
        Add("Tower_Building", 0.6f, b =>
        {
            // Three knocks, at 0, 0.18 and 0.36 s.
            for (int i = 0; i < 3; i++)
            {
                Synth.Noise(b, i * 0.18f, 0.04f, 2200, 0.7f, Envelope.Hit);
            }
        }, 0.5f);
        // Slides up one octave, from 67 to 79; Tower_Sold plays the same slide downwards.
        Add("Tower_Built", 0.4f, b => Synth.Tone(b, 0, 0.2f, Hz(67), Hz(79), Waveform.Triangle, 0.6f, Envelope.Pluck), 0.55f);
        Add("Tower_Upgrading", 0.6f, b => Synth.Tone(b, 0, 0.45f, 250, 600, Waveform.Square, 0.35f, Envelope.Pad), 0.45f);
        Add("Tower_Upgraded", 0.5f, b => Arpeggio(b, 0, 0.06f, Waveform.Triangle, 72, 79, 84), 0.6f);
        Add("Tower_Sold", 0.4f, b => Synth.Tone(b, 0, 0.2f, Hz(79), Hz(67), Waveform.Triangle, 0.6f, Envelope.Pluck), 0.55f);
        Add("Tower_Destroyed", 0.9f, b => Boom(b, 0, 0.8f, 80), 0.7f);
        // skills: a rising call as a tower's skill fires, a low growl or thud as a creep casts
        Add("Skill_Mg", 0.45f, b =>
        {
            Synth.Tone(b, 0, 0.12f, 900, 1800, Waveform.Square, 0.35f, Envelope.Pluck);
            // Boom's closing low-pass covers the whole buffer, so the square call drawn above is
            // dulled too. Swapping the two calls would leave that call brighter.
            Boom(b, 0.08f, 0.3f, 110);
        }, 0.7f);
        Add("Skill_Acid", 0.6f, b =>
        {
            Synth.Tone(b, 0, 0.35f, 300, 900, Waveform.Sine, 0.7f, Envelope.Pluck);
            Synth.Noise(b, 0.1f, 0.4f, 1100, 0.4f, new Envelope(0.02f, 0.25f, 0.2f, 0.1f));
        }, 0.6f);
        Add("Skill_Ice", 0.7f, b =>
        {
            Synth.Tone(b, 0, 0.5f, 3000, 1200, Waveform.Triangle, 0.5f, new Envelope(0.005f, 0.3f, 0.2f, 0.15f));
            Synth.Noise(b, 0, 0.5f, 8000, 0.3f, new Envelope(0.005f, 0.3f, 0.1f, 0.15f));
        }, 0.6f);
        Add("Skill_Cannon", 1.1f, b => Boom(b, 0, 1f, 45), 0.8f);
        Add("Skill_Thunder", 0.8f, b => Zap(b, 0, 0.7f, 7), 0.7f);
        Add("Skill_Rage", 0.6f, b =>
        {
            Synth.Tone(b, 0, 0.5f, 110, 220, Waveform.Saw, 0.6f, new Envelope(0.02f, 0.3f, 0.4f, 0.15f));
            Synth.Noise(b, 0, 0.4f, 700, 0.3f, Envelope.Pluck);
        }, 0.6f);
        Add("Skill_Stomp", 0.6f, b => Boom(b, 0, 0.5f, 50), 0.75f);
        Add("Skill_Fade", 0.6f, b => Synth.Tone(b, 0, 0.5f, 1400, 300, Waveform.Sine, 0.5f, new Envelope(0.05f, 0.3f, 0.2f, 0.15f)), 0.5f);
        Add("Skill_Mend", 0.7f, b => Arpeggio(b, 0, 0.08f, Waveform.Sine, 72, 76, 79, 84));
        Add("Base_Hit", 0.5f, b =>
        {
            Synth.Tone(b, 0, 0.2f, 110, 70, Waveform.Sine, 1f, Envelope.Pluck);
            Synth.Noise(b, 0, 0.15f, 700, 0.5f, Envelope.Hit);
        }, 0.7f);

        Add("Booster_Fire", 0.45f, b =>
        {
            Synth.Tone(b, 0, 0.3f, 300, 1300, Waveform.Triangle, 0.5f, new Envelope(0.01f, 0.15f, 0.3f, 0.1f));
            Synth.Noise(b, 0, 0.25f, 2400, 0.35f, new Envelope(0.02f, 0.15f, 0.1f, 0.08f));
        }, 0.5f);

        // music: a few bars of melody, bass and a light beat, looping
        clips["main_menu"] = Track("main_menu", 96, 60, major: true, new[] { 0, 5, 9, 7 }, seed: 3);
        // Tracks are stored directly and not through Add, because Track does its own looping
        // filter and conversion. The array holds each chord's root in semitones above the track's
        // root: 62 with 0, 7, 9, 5 gives 62, 69, 71, 67.
        clips["battle_meadow"] = Track("battle_meadow", 118, 62, major: true, new[] { 0, 7, 9, 5 }, seed: 5);
        clips["battle_canyon"] = Track("battle_canyon", 124, 57, major: false, new[] { 0, 8, 3, 10 }, seed: 8);
        clips["battle_glacier"] = Track("battle_glacier", 104, 64, major: false, new[] { 0, 5, 8, 7 }, seed: 13);
        clips["battle_boss"] = Track("battle_boss", 138, 52, major: false, new[] { 0, 1, 0, 10 }, seed: 21);
        return clips;
    }

    /// <summary>
    /// Takes MIDI note numbers, where 69 is 440 Hz and 12 more doubles the frequency.
    /// </summary>
    private static float Hz(int midi) => Synth.MidiToHz(midi);

    /// <summary>
    /// Plays the notes one after another, each for one step except the last. The phrase ends at
    /// start + (count + 2) × step, which the caller's buffer must hold; with no notes it draws
    /// nothing.
    /// </summary>
    private static void Arpeggio(float[] b, float start, float step, Waveform wave, params int[] notes)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            // The final note rings for three steps, so the run settles instead of breaking off.
            float length = i == notes.Length - 1 ? step * 3f : step;
            Synth.Tone(b, start + (i * step), length, Hz(notes[i]), Hz(notes[i]), wave, 0.5f, Envelope.Pluck);
        }
    }

    /// <summary>
    /// Plays notes back to back from time 0, each lasting its Steps times step seconds. There is no
    /// way to write a rest, and parts are combined by calling this again on the same buffer.
    /// </summary>
    private static void Melody(float[] b, float step, Waveform wave, float gain, params (int Midi, int Steps)[] notes)
    {
        float at = 0f;
        foreach (var (midi, steps) in notes)
        {
            // Stops each note 0.02 s early so that repeated pitches stay separate. The product
            // must exceed 0.02; the shortest note used is 1 × 0.14, which sounds for 0.12 s.
            Synth.Tone(b, at, (steps * step) - 0.02f, Hz(midi), Hz(midi), wave, gain, new Envelope(0.01f, 0.1f, 0.6f, 0.12f));
            // Advances by the full duration, without the 0.02 s gap, so parts with different
            // numbers of notes keep in time.
            at += steps * step;
        }
    }

    /// <summary>
    /// Layers a noise burst over a falling sine, then filters the entire buffer, including whatever
    /// the caller drew before. Where a caller places this call among its layers therefore changes
    /// the sound.
    /// </summary>
    private static void Boom(float[] b, float start, float length, float lowHz)
    {
        // Decay and release scale with length: a 1 s boom gets 0.6 and 0.3, a 0.5 s one 0.3 and
        // 0.15.
        var shape = new Envelope(0.003f, length * 0.6f, 0.1f, length * 0.3f);
        // The pitch doubles as the noise seed, so booms of different pitch, such as 55 and 70, do
        // not share the same noise.
        Synth.Noise(b, start, length * 0.7f, 900, 0.9f, shape, seed: (int)lowHz);
        // Drops one octave over the note: a lowHz of 55 slides from 110 to 55 Hz.
        Synth.Tone(b, start, length * 0.6f, lowHz * 2f, lowHz, Waveform.Sine, 1f, shape);
        Synth.LowPass(b, 2200);
    }

    /// <summary>
    /// Lays a noise crackle over a low saw buzz. Only the crackle takes the seed, so callers pass
    /// different seeds to tell their zaps apart.
    /// </summary>
    private static void Zap(float[] b, float start, float length, int seed)
    {
        Synth.Tone(b, start, length, 5000, 1500, Waveform.Noise, 0.7f, new Envelope(0.002f, length * 0.5f, 0.3f, 0.1f), seed: seed);
        Synth.Tone(b, start, length, 180, 90, Waveform.Saw, 0.35f, new Envelope(0.002f, length * 0.5f, 0.3f, 0.1f));
    }

    /// <summary>
    /// Eight bars in 4/4 over a four-chord progression (two bars each): a pad, a bass on the roots, a lead
    /// walking the pentatonic scale, and hats on the off-beats.
    /// </summary>
    private static AudioClip Track(string name, float bpm, int root, bool major, int[] progression, int seed)
    {
        // Semitone offsets of the five scale notes within one octave. The lead stores indexes into
        // this array, not pitches.
        int[] scale = major ? new[] { 0, 2, 4, 7, 9 } : new[] { 0, 3, 5, 7, 10 };
        // The fixed seed makes the track come out the same on each run. All random choices share
        // this sequence, so adding, removing or reordering a draw changes every later choice in
        // the track.
        var random = new Random(seed);
        var notes = new List<Note>();
        var lead = new Envelope(0.01f, 0.12f, 0.45f, 0.15f);
        var bass = new Envelope(0.005f, 0.2f, 0.5f, 0.08f);
        var pad = new Envelope(0.3f, 0.5f, 0.6f, 0.6f);
        var hat = new Envelope(0.001f, 0.03f, 0f, 0.02f);
        // The lead's place on the scale, counted across two octaves. It is kept from bar to bar,
        // so a new motif continues from where the last one stopped.
        int position = 2;
        // One slot per half beat of a bar, holding a scale position or -1 for a rest. It lives
        // outside the bar loop so that odd bars can replay what the even bar before them wrote.
        var motif = new int[8];
        for (int bar = 0; bar < 8; bar++)
        {
            // Integer division gives bars 0 and 1 the first chord and bars 6 and 7 the fourth, so
            // progression needs at least four entries.
            int chordRoot = root + progression[bar / 2];
            // Note times and lengths are in beats, four to a bar; the tempo is applied only in
            // Synth.Pattern.
            float barStart = bar * 4f;
            int third = major ? 4 : 3;
            // In a minor track, the chords 5 and 7 semitones above the root take a major third.
            // With the current progressions this affects battle_glacier alone, whose second and
            // fourth chords are 5 and 7.
            if (progression[bar / 2] is 5 or 7 && !major)
            {
                third = 4;
            }

            // Builds root, third and fifth one octave up: a major chord on 62 gives 74, 78 and 81.
            foreach (int interval in new[] { 0, third, 7 })
            {
                notes.Add(new Note(barStart, 3.6f, chordRoot + interval + 12, Waveform.Sine, 0.08f, pad));
            }

            notes.Add(new Note(barStart, 1.4f, chordRoot - 12, Waveform.Triangle, 0.35f, bass));
            notes.Add(new Note(barStart + 1.5f, 0.4f, chordRoot - 12, Waveform.Triangle, 0.25f, bass));
            // Five below the chord root is the fifth above the low bass note: for a chord on 62,
            // the bass plays 50 and here 57.
            notes.Add(new Note(barStart + 2f, 1.4f, chordRoot - 5, Waveform.Triangle, 0.3f, bass));
            notes.Add(new Note(barStart + 3.5f, 0.4f, chordRoot - 12, Waveform.Triangle, 0.25f, bass));
            for (int beat = 0; beat < 4; beat++)
            {
                notes.Add(new Note(barStart + beat + 0.5f, 0.05f, 120, Waveform.Noise, 0.06f, hat));
            }

            // the lead repeats its motif every other bar, with a variation on the way back
            bool fresh = bar % 2 == 0;
            for (int step = 0; step < 8; step++)
            {
                if (fresh)
                {
                    // Moves by -2 to 2 places, as the upper bound of Next is exclusive, and the
                    // clamp keeps the result within 0 to 9, two octaves of five notes.
                    position = Math.Clamp(position + random.Next(-2, 3), 0, scale.Length * 2 - 1);
                    // One slot in five becomes a rest, but position has already moved, so the next
                    // note steps on from the silent place.
                    motif[step] = random.NextDouble() < 0.2 ? -1 : position;
                }

                int degree = motif[step];
                // Skips rests, and leaves out the last slot of a replayed bar, which gives the
                // repeat its different ending. Skipped slots make no length draw below.
                if (degree < 0 || (!fresh && step == 7))
                {
                    continue;
                }

                // Splits the position into scale note and octave. Position 7 in a major track on
                // 62 is note 2 (4 semitones) in the second octave: 62 + 12 + 4 + 12 = 90.
                int midi = root + 12 + scale[degree % scale.Length] + (12 * (degree / scale.Length));
                // Notes on the beat have a 30% chance of lasting 0.9 beats and so overlapping the
                // next slot. Off-beat slots fail the first test and draw no number. Replayed bars
                // draw afresh, so their lengths can differ from the motif's first playing.
                float length = step % 2 == 0 && random.NextDouble() < 0.3 ? 0.9f : 0.42f;
                // Minor tracks use a square lead at a lower gain than the triangle of major ones.
                notes.Add(new Note(barStart + (step * 0.5f), length, midi, major ? Waveform.Triangle : Waveform.Square, major ? 0.22f : 0.12f, lead));
            }
        }

        // The 32 beats are the eight bars of four written above, so the two must change together.
        // At 96 bpm this makes a 20 s loop.
        var samples = Synth.Pattern(bpm, 32, notes);
        Synth.LowPass(samples, 5000, loop: true);
        // Edge fades are off because the track repeats: fading would leave a dip in volume each
        // time it returns to its start.
        return Synth.ToClip(name, samples, peak: 0.5f, fadeEdges: false);
    }
}
