<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="frame" tilewidth="44" tileheight="44" tilecount="33" columns="11">
 <image source="frame.png" width="484" height="132"/>
 <tile id="0" type="frame edge, bottom side"/>
 <tile id="1" type="frame edge, top side"/>
 <tile id="2" type="frame edge, left side"/>
 <tile id="3" type="frame edge, right side"/>
 <tile id="4" type="frame corner, bottom left"/>
 <tile id="5" type="frame corner, bottom right"/>
 <tile id="6" type="frame corner, top left"/>
 <tile id="7" type="frame corner, top right"/>
 <tile id="8" type="frame slope of a lower-right half"/>
 <tile id="9" type="frame slope of a lower-left half"/>
 <tile id="10" type="frame slope of an upper-right half"/>
 <tile id="11" type="silhouette: lower-right half"/>
 <tile id="12" type="silhouette: lower-left half"/>
 <tile id="13" type="silhouette: square"/>
 <tile id="14" type="frame slope of an upper-left half"/>
 <tile id="15" type="frame wedge, bottom left"/>
 <tile id="16" type="frame wedge, bottom right"/>
 <tile id="17" type="frame wedge, top left"/>
 <tile id="18" type="frame wedge, top right"/>
 <tile id="22" type="silhouette: upper-right half"/>
 <tile id="23" type="silhouette: upper-left half"/>
</tileset>
