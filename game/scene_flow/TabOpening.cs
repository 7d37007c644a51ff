using System.Collections;
using System.Globalization;
using Fretline.Game.Import;
using Fretline.Game.Library;
using Fretline.Platform.Log;
using Fretline.Platform.Time;
using Fretline.Platform.Ui;

namespace Fretline.Game.SceneFlow;

/// <summary>
/// Opening a Guitar Pro, MusicXML or MIDI file for the board, as a routine's steps: the file is read in the background,
/// a track is chosen (the one asked for, the only playable one, the player's choice, or the default one), and that
/// track is converted into the board's score and kept in the songs folder, again in the background. Each background
/// step is bounded by the host's clock.
/// </summary>
internal sealed class TabOpening(SongRequest request, Func<string, CancellationToken, Song> reader, TrackChooser? chooser, SongLibrary library, float timeoutSeconds)
{
    private readonly string _name = System.IO.Path.GetFileName(request.Path);

    /// <summary>The converted song once the steps have run well.</summary>
    public ImportedSong? Song { get; private set; }

    /// <summary>Why the file was not opened, once the steps have failed; null after success and when the player chose no track.</summary>
    public string? Error { get; private set; }

    /// <summary>The steps; yield each of them from the picker's routine.</summary>
    public IEnumerator Run()
    {
        var path = request.Path;
        var read = BackgroundWork<Song>.Run(token => reader(path, token));
        if (!read.IsDone)
            yield return Wait.Background(read, timeoutSeconds);
        if (!Finished(read))
            yield break;
        var song = read.Value;
        foreach (var warning in song.Warnings)
            EngineLog.Write($"Song file: {EscapedText.Escape(_name)}: {EscapedText.Escape(warning)}");
        var tracks = TrackSummary.Of(song);
        var track = Chosen(song, tracks);
        if (track == null && Error == null && chooser != null)
        {
            var answer = chooser.Ask(_name, tracks, Preselected(tracks));
            while (!answer.IsDone)
                yield return answer;
            track = answer.Track;
        }
        if (track is not { } index)
            yield break;
        var shelf = library;
        var source = _name;
        var convert = BackgroundWork<(ImportedSong Song, string Kept)>.Run(_ =>
        {
            var imported = SongImport.Convert(song, index, source);
            return (imported, shelf.Keep(imported));
        });
        if (!convert.IsDone)
            yield return Wait.Background(convert, timeoutSeconds);
        if (!Finished(convert))
            yield break;
        var (converted, kept) = convert.Value;
        EngineLog.Write(EscapedText.Escape(kept));
        EngineLog.Write(string.Create(CultureInfo.InvariantCulture,
            $"Song file: {EscapedText.Escape(_name)}, track {index} ({EscapedText.Escape(converted.Track)}): {converted.Notes} notes, {converted.Seconds:0.0} s"));
        Song = converted;
    }

    // A step that did not end in time, or ended in a failure, ends the opening with its reason.
    private bool Finished<T>(BackgroundWork<T> work)
    {
        if (!work.IsDone)
        {
            work.Cancel();
            Error = $"{_name} did not load within {timeoutSeconds:0} s";
            return false;
        }
        if (work.Succeeded)
            return true;
        // A file that cannot be opened names itself; what is wrong inside one is told with the file's path.
        Error = work.Failure is { } failure && failure.StartsWith(request.Path, StringComparison.Ordinal) ? failure : $"{request.Path}: {work.Failure}";
        return false;
    }

    // The track to play without asking, or null: to ask (Error unset) or because none can be played (Error set).
    private int? Chosen(Song song, TrackSummary[] tracks)
    {
        if (request.Track is { } asked)
        {
            if (asked < 0 || asked >= tracks.Length)
                return Refuse($"there is no track {asked}; the tracks are 0 to {tracks.Length - 1}");
            if (tracks[asked].WhyNotPlayable is { } why)
                return Refuse($"track {asked} ({tracks[asked].Name}) cannot be played on the board: {why}");
            return asked;
        }
        var playable = tracks.Where(static t => t.IsPlayable).ToList();
        if (playable.Count == 0)
            return Refuse("no track of it can be played on the board (each is for drums, has more than six strings or has no notes)");
        if (playable.Count == 1)
            return playable[0].Index;
        if (request.MayAsk && chooser != null)
            return null;
        if (SongFile.DefaultTrack(song) is { } first && tracks[first].IsPlayable)
            return first;
        return Refuse(SongFile.DefaultTrack(song) is { } fallback
            ? $"its first guitar track, track {fallback}, cannot be played on the board ({tracks[fallback].WhyNotPlayable}); choose one with --track (fretline import --tracks lists them)"
            : "no track has six strings and is not percussion; choose one with --track (fretline import --tracks lists them)");
    }

    private int? Refuse(string why)
    {
        Error = $"{request.Path}: {why}";
        return null;
    }

    // The first guitar track that can be played, else the first track that can.
    private static int Preselected(TrackSummary[] tracks)
    {
        foreach (var track in tracks)
        {
            if (track.IsPlayable && track.Strings == TrackSummary.BoardStrings)
                return track.Index;
        }
        return tracks.First(static t => t.IsPlayable).Index;
    }
}
