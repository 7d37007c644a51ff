namespace Fretline.Tests.Support;

/// <summary>A small score whose links all hold, for tests that break it in one place.</summary>
public static class SongFixture
{
    /// <summary>The document, single quotes standing for double quotes: three timeline entries placing four notes, 100 bpm, titled "Fixture".</summary>
    public const string Linked =
        "{'score':{'infos':{'title':'Fixture'},'timeline':['1','2','2']," +
        "'measure':{'1':{'bpm':'100','beat':'4','notes':[]},'2':{'notes':['1','2']}}," +
        "'note':{'1':{'time':2,'leftHand':['1'],'rightHand':['1']},'2':{'time':2,'leftHand':[],'rightHand':['2']}}," +
        "'rightHand':{'1':{'string':5},'2':{'string':6}}," +
        "'leftHand':{'1':{'pitch':{'5':'C3'},'fingering':'m','fret':3,'string':5}}}}";
}
